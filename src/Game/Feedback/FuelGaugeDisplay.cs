using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// Draws the fuel gauge as long as the car's tank: a first tank is a short gauge that starts full, and a
/// bigger tank bought on the start screen grows the gauge there and then. The bar shows the fuel left as
/// a share of this tank; the fuel itself stays on the tank's own fill, as a share of the biggest tank.
/// </summary>
public sealed class FuelGaugeDisplay : Component
{
    public Image fuel = null!;
    public Image bar = null!;
    public RectTransform card = null!;
    public RectTransform cardFace = null!;
    /// <summary>The pump badge over the bar's left end, on the same card; null when nothing covers the bar.</summary>
    public RectTransform? badge;
    public float fullWidth = 700f;
    public float shortestWidth = 320f;
    /// <summary>Rim between the card's edge and its face, and between the card and the bar.</summary>
    public float rim = 8f;
    /// <summary>How fast the gauge grows to a new tank's length, per second.</summary>
    public float growRate = 6f;

    private float _width = -1f;
    private float _leftEdge;
    private float _hiddenShare;

    /// <summary>The tank as a share of the biggest tank.</summary>
    public float TankShare { get; private set; } = 1f;

    protected override void OnFirstFrame()
    {
        _leftEdge = card.AnchoredPosition.X - card.SizeDelta.X * 0.5f;
        TankShare = CurrentTankShare();
        Resize(TargetWidth());
    }

    protected override void OnUpdate()
    {
        TankShare = CurrentTankShare();
        float target = TargetWidth();
        if (_width != target)
        {
            float t = Math.Clamp(Engine.Time.UnscaledDeltaTime * growRate, 0f, 1f);
            float next = MathF.Abs(target - _width) < 1f ? target : _width + (target - _width) * t;
            Resize(next);
        }
        float left = TankShare > 0f ? Math.Clamp(fuel.FillAmount / TankShare, 0f, 1f) : 0f;
        bar.FillAmount = _hiddenShare + (1f - _hiddenShare) * left;
    }

    private float TargetWidth() => MathF.Max(shortestWidth, fullWidth * TankShare);

    private float CurrentTankShare()
    {
        if (GameDataManager.Instance is not { } data || SaveManager.Instance is not { } save || data.TotalFuelTime <= 0f) return 1f;
        return Math.Clamp(data.GetValueOfUpgrade(UpgradeType.Fuel, save.GetLevelOfUpgrade(UpgradeType.Fuel)) / data.TotalFuelTime, 0f, 1f);
    }

    private void Resize(float width)
    {
        _width = width;
        card.SizeDelta = new Vector2(width, card.SizeDelta.Y);
        card.AnchoredPosition = new Vector2(_leftEdge + width * 0.5f, card.AnchoredPosition.Y);
        cardFace.SizeDelta = new Vector2(width - 2f * rim, cardFace.SizeDelta.Y);
        float inner = width - 2f * rim;
        if (bar.RectTransform is { } barRect) barRect.SizeDelta = new Vector2(inner, barRect.SizeDelta.Y);
        if (fuel.RectTransform is { } fuelRect) fuelRect.SizeDelta = new Vector2(inner, fuelRect.SizeDelta.Y);
        _hiddenShare = HiddenShare(inner);
    }

    /// <summary>How much of the bar, as a share of its length, the badge covers from the bar's left end.</summary>
    private float HiddenShare(float barWidth)
    {
        if (badge is null || bar.RectTransform is not { } barRect || barWidth <= 0f) return 0f;
        // Both sit on the card with the same anchor, so their offsets compare directly.
        float badgeRight = badge.AnchoredPosition.X + badge.SizeDelta.X * (1f - badge.Pivot.X);
        float barLeft = barRect.AnchoredPosition.X - barWidth * barRect.Pivot.X;
        return Math.Clamp((badgeRight - barLeft) / barWidth, 0f, 1f);
    }
}
