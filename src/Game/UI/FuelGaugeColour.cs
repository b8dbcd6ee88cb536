
using Wreckway.Game.Economy;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>The fuel gauge warns as the tank empties: green, orange under <see cref="lowSeconds"/> of driving left, red under <see cref="criticalSeconds"/>.</summary>
public sealed class FuelGaugeColour : Component
{
    public Image gauge = null!;
    /// <summary>The fill that holds the fuel, when the gauge drawn is another image (the gauge itself if not set).</summary>
    public Image? fuel;
    public float lowSeconds = 8f;
    public float criticalSeconds = 4f;
    public Color full = Color.FromHex(0x4CD964);
    public Color low = Color.FromHex(0xFF9F1C);
    public Color critical = Color.FromHex(0xFF4D5A);

    protected override void OnUpdate()
    {
        if (GameDataManager.Instance is not { } data) return;
        float seconds = (fuel ?? gauge).FillAmount * data.TotalFuelTime;
        gauge.Color = seconds < criticalSeconds ? critical : seconds < lowSeconds ? low : full;
    }
}
