using System.Globalization;
using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// What an upgrade card's next level buys, in the stat it changes: a bar of the stat now (full at the top
/// level), a paler stretch up to what the next level gives, and the figures ("TANK 16s → 19s"). A purchase
/// slides the bar up and pops the card, so the change shows on the spot.
/// </summary>
public sealed class UpgradeStatBar : Component
{
    public UpgradeType upgradeType;
    public Image fill = null!;
    public Image next = null!;
    public TextLabel caption = null!;
    /// <summary>The card that pops on a purchase.</summary>
    public Transform? card;
    public float slideRate = 8f;
    public float popSeconds = 0.35f;

    private float _shown = -1f, _target;
    private float _poppedAt = float.NegativeInfinity;

    public float Share => _target;

    // Made once, so that taking it off again at every hiding allocates nothing.
    private Action<UpgradeType>? _bought;

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(_bought ??= Bought);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(_bought ??= Bought);

    protected override void OnFirstFrame()
    {
        Refresh();
        _shown = _target;
        fill.FillAmount = _shown;
    }

    private void Bought(UpgradeType type)
    {
        if (type != upgradeType) return;
        Refresh();
        _poppedAt = Engine.Time.UnscaledTime;
    }

    protected override void OnUpdate()
    {
        if (_shown != _target)
        {
            float t = Math.Clamp(Engine.Time.UnscaledDeltaTime * slideRate, 0f, 1f);
            _shown = MathF.Abs(_target - _shown) < 0.002f ? _target : _shown + (_target - _shown) * t;
            fill.FillAmount = _shown;
        }
        if (card is null) return;
        float since = Engine.Time.UnscaledTime - _poppedAt;
        card.LocalScale = since < popSeconds ? new Vector3(1f + 0.12f * MathF.Sin(MathF.PI * since / popSeconds)) : Vector3.One;
    }

    private void Refresh()
    {
        if (GameDataManager.Instance is not { } data || SaveManager.Instance is not { } save) return;
        int level = save.GetLevelOfUpgrade(upgradeType);
        int top = data.GetMaxLevelOfUpgrade(upgradeType);
        float Stat(int l) => StatOf(upgradeType, data.GetValueOfUpgrade(upgradeType, Math.Clamp(l, 1, top)));
        float worst = Stat(1), best = Stat(top);
        float Share(int l) => best == worst ? 1f : Math.Clamp((Stat(l) - worst) / (best - worst), 0f, 1f);
        _target = Share(level);
        bool maxed = level >= top;
        next.FillAmount = maxed ? _target : Share(level + 1);
        float mph = data.MaxSpeedMultiplierForUI;
        caption.Text = maxed
            ? StatName(upgradeType) + " " + Figure(upgradeType, Stat(level), mph)
            : StatName(upgradeType) + " " + Figure(upgradeType, Stat(level), mph) + " \u2192 " + Figure(upgradeType, Stat(level + 1), mph);
    }

    /// <summary>The stat an upgrade's table value stands for, bigger being better.</summary>
    public static float StatOf(UpgradeType type, float value) => type switch
    {
        // Seconds between shots, 0 for no gun: shots a second.
        UpgradeType.Weapon => value > 0f ? 1f / value : 0f,
        // Speed lost per hit: what is kept of the designed 3 is shown as its opposite.
        UpgradeType.Armor => -value,
        _ => value,
    };

    public static string StatName(UpgradeType type) => type switch
    {
        UpgradeType.Weapon => "FIRE",
        UpgradeType.Nitro => "BOOST",
        UpgradeType.Armor => "HIT",
        UpgradeType.Fuel => "TANK",
        _ => type.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// The stat as a player reads it: shots a second, MPH a boost adds and MPH a hit takes (both the
    /// readout's figures, at <paramref name="mphPerUnit"/>, so the two compare), seconds of driving.
    /// </summary>
    public static string Figure(UpgradeType type, float stat, float mphPerUnit = 1f) => type switch
    {
        UpgradeType.Weapon => stat <= 0f ? "none" : stat.ToString("0.#", CultureInfo.InvariantCulture) + "/s",
        UpgradeType.Armor => "-" + (-stat * mphPerUnit).ToString("0.#", CultureInfo.InvariantCulture),
        UpgradeType.Fuel => stat.ToString("0", CultureInfo.InvariantCulture) + "s",
        _ => stat <= 0f ? "none" : "+" + (stat * mphPerUnit).ToString("0", CultureInfo.InvariantCulture),
    };
}
