using Wreckway.Game.Data;

namespace Wreckway.Game.Economy;

/// <summary>The upgrade tables: a row for each of Weapon, Nitro, Armor and Fuel (the first row of a type answers).</summary>
public sealed class UpgradeDataHolder : IDataChecked
{
    private static readonly UpgradeType[] RequiredRows = [UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel];

    public List<UpgradeInfo> upgradeInfos = new();

    public void Check(DataCheck check)
    {
        foreach (var type in RequiredRows)
        {
            bool found = false;
            foreach (var info in upgradeInfos) if (info.upgradeType == type) { found = true; break; }
            if (!found) throw check.Fault("upgradeInfos", $"has no row for {type}");
        }
    }
}
