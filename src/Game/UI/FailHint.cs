using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// The fail panel's advice, chosen as the panel comes up: a bigger tank while there is one to buy, and
/// once the biggest is in the car, to spend less of it.
/// </summary>
public sealed class FailHint : Component
{
    public const string UpgradeTank = "Upgrade your fuel tank and try again!";
    public const string SaveFuel = "Let go to coast and save your fuel!";

    public TextLabel label = null!;

    protected override void OnActivate() => label.Text = TankMaxed ? SaveFuel : UpgradeTank;

    private static bool TankMaxed =>
        SaveManager.Instance is { } saves && GameDataManager.Instance is { } data
        && saves.GetLevelOfUpgrade(UpgradeType.Fuel) >= data.GetMaxLevelOfUpgrade(UpgradeType.Fuel);
}
