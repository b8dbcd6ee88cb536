namespace Wreckway.Game.Economy;

/// <summary>
/// One row of the upgrade tables. The number of prices is the upgrade's top level; price L is what
/// going from level L to L + 1 costs (price 0 is never charged, no upgrade is ever at level 0), and
/// value L - 1 is the upgrade's effect at level L.
/// </summary>
[Serializable]
public sealed class UpgradeInfo
{
    public UpgradeType upgradeType;
    public List<int> levelCosts = new();
    public List<float> levelValues = new();
}
