namespace Wreckway.Game.Economy;

/// <summary>The upgrade tables: one row for each of Weapon, Nitro, Armor and Fuel (assets/upgrades.json).</summary>
public sealed class UpgradeDataHolder
{
    public List<UpgradeInfo> upgradeInfos = new();
}
