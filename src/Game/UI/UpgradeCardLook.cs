
using Wreckway.Game.Economy;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// An upgrade card's price turns green when the player can buy it and grey while they cannot; a card at its
/// top level has nothing to buy, so its MAX pill keeps one colour of its own whatever the wallet holds.
/// </summary>
public sealed class UpgradeCardLook : Component
{
    public Button button = null!;
    public Image pricePill = null!;
    public Upgrader? upgrader;
    public Color affordable = Color.FromHex(0x23A63F);
    public Color tooDear = Color.FromHex(0x5A6074);
    public Color maxed = Color.FromHex(0x3D4461);

    protected override void OnUpdate()
        => pricePill.Color = upgrader is { IsMaxed: true } ? maxed : button.Interactable ? affordable : tooDear;
}
