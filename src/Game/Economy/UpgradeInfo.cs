using Wreckway.Game.Data;

namespace Wreckway.Game.Economy;

/// <summary>
/// One row of the upgrade tables. The length of <see cref="levelCosts"/> is the top level; entry L is the
/// price of going from level L to L + 1 (entry 0 is never charged). <see cref="levelValues"/> holds the
/// effect at level L in entry L - 1, so it needs at least as many entries.
/// </summary>
[Serializable]
public sealed class UpgradeInfo : IDataChecked
{
    /// <summary>The most levels a row may have: the save keeps a level per upgrade, and the shop shows them.</summary>
    public const int MaxLevels = 100;

    public UpgradeType upgradeType;
    [Within(0, 1_000_000_000)] public List<int> levelCosts = new();
    [Within(0, 1_000_000)] public List<float> levelValues = new();

    public void Check(DataCheck check)
    {
        if (levelCosts.Count == 0) throw check.Fault("levelCosts", "must list at least one entry (its length is the top level)");
        if (levelCosts.Count > MaxLevels) throw check.Fault("levelCosts", $"must list at most {MaxLevels} levels, found {levelCosts.Count}");
        if (levelValues.Count < levelCosts.Count)
            throw check.Fault("levelValues", $"has {levelValues.Count} entries but levelCosts has {levelCosts.Count}: every level needs a value");
        // A weapon fires once per value: from level 2 on (level 1 carries none) it must be a real interval.
        if (upgradeType == UpgradeType.Weapon)
            for (int i = 1; i < levelCosts.Count; i++)
                if (levelValues[i] <= 0f) throw check.Fault($"levelValues[{i}]", $"must be greater than 0 (seconds between two shots), found {DataText.Number(levelValues[i])}");
    }
}
