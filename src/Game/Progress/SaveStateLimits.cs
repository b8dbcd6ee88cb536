using Wreckway.Game.Economy;

namespace Wreckway.Game.Progress;

/// <summary>
/// What a loaded record is checked against: the top level of each upgrade and the IDs of the designed
/// levels, in their order. The game puts one on the engine from its data files before the first scene.
/// </summary>
public sealed class SaveStateLimits
{
    public SaveStateLimits(IReadOnlyList<int> topUpgradeLevels, IReadOnlyList<int> levelOrder)
    {
        TopUpgradeLevels = topUpgradeLevels;
        LevelOrder = levelOrder;
    }

    /// <summary>The top level of upgrade type t at index t - 1 (Weapon, Nitro, Armor, Fuel).</summary>
    public IReadOnlyList<int> TopUpgradeLevels { get; }

    /// <summary>The designed levels' IDs in their order; never empty.</summary>
    public IReadOnlyList<int> LevelOrder { get; }

    public bool IsLevel(int id)
    {
        for (int i = 0; i < LevelOrder.Count; i++) if (LevelOrder[i] == id) return true;
        return false;
    }

    /// <summary>The limits of these tables: the first row of each type answers, as in the game.</summary>
    public static SaveStateLimits From(UpgradeDataHolder upgrades, IReadOnlyList<int> levelOrder)
    {
        var tops = new int[4];
        for (int t = 0; t < tops.Length; t++)
        {
            var type = (UpgradeType)(t + 1);
            foreach (var row in upgrades.upgradeInfos)
                if (row.upgradeType == type) { tops[t] = row.levelCosts.Count; break; }
        }
        return new SaveStateLimits(tops, levelOrder);
    }
}
