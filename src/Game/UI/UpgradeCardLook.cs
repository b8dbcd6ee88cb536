
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>An upgrade card's price turns green when the player can buy it and grey while they cannot.</summary>
public sealed class UpgradeCardLook : Component
{
    public Button button = null!;
    public Image pricePill = null!;
    public Color affordable = Color.FromHex(0x23A63F);
    public Color tooDear = Color.FromHex(0x5A6074);

    protected override void OnUpdate() => pricePill.Color = button.Interactable ? affordable : tooDear;
}
