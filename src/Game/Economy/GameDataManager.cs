
using Wreckway.Platform.Core;

namespace Wreckway.Game.Economy;

/// <summary>
/// The designer's numbers for the whole game and the upgrade tables, read through <see cref="Instance"/>.
/// The values come from assets/ (see <see cref="GameDataFiles"/>) and are handed over when the start-up
/// scene builds this component; nothing changes them while the game runs. Survives scene loads; a
/// later copy destroys its own object and the first one keeps serving.
/// </summary>
public sealed class GameDataManager : SingletonComponent<GameDataManager>
{
    private float zombieStickProbability;
    private float totalFuelTime;
    private int maxSpeed;
    private float carSlowDownMultiplier;
    private float maxSpeedMultiplierForUI;
    private int zombieSlowEffectOnCar;
    private int boxesSlowEffectOnCar;
    private int moneyGainFromOneZombie;
    private int defaultMoneyGainAfterLevelFinish;

    public UpgradeDataHolder upgradeDataHolder = new();

    public float ZombieStickProbability => zombieStickProbability;
    public float TotalFuelTime => totalFuelTime;
    public int MaxSpeed => maxSpeed;
    public float CarSlowDownMultiplier => carSlowDownMultiplier;
    public float MaxSpeedMultiplierForUI => maxSpeedMultiplierForUI;
    public int ZombieSlowEffectOnCar => zombieSlowEffectOnCar;
    public int BoxesSlowEffectOnCar => boxesSlowEffectOnCar;
    public int MoneyGainFromOneZombie => moneyGainFromOneZombie;
    public int DefaultMoneyGainAfterLevelFinish => defaultMoneyGainAfterLevelFinish;

    /// <summary>The scene's assembly hands over the designer's values here, before the component's moments run.</summary>
    public void SetDesignerValues(TuningValues tuning, UpgradeDataHolder tables)
    {
        zombieStickProbability = tuning.zombieStickProbability;
        totalFuelTime = tuning.totalFuelTime;
        maxSpeed = tuning.maxSpeed;
        carSlowDownMultiplier = tuning.carSlowDownMultiplier;
        maxSpeedMultiplierForUI = tuning.maxSpeedMultiplierForUI;
        zombieSlowEffectOnCar = tuning.zombieSlowEffectOnCar;
        boxesSlowEffectOnCar = tuning.boxesSlowEffectOnCar;
        moneyGainFromOneZombie = tuning.moneyGainFromOneZombie;
        defaultMoneyGainAfterLevelFinish = tuning.defaultMoneyGainAfterLevelFinish;
        upgradeDataHolder = tables;
    }

    public void SetDesignerValues(GameData data) => SetDesignerValues(data.Tuning, data.Upgrades);

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            // Marking a doomed copy to survive would keep its scene's root alive when the copy sits below it.
            Engine.Destroy(GameObject);
            return;
        }
        GameObject.SurviveSceneLoads();
    }

    /// <summary>Price of going from <paramref name="level"/> to the next one: entry <paramref name="level"/> of the row's prices.</summary>
    public int GetPriceOfUpgrade(UpgradeType upgradeType, int level)
    {
        var row = FindRow(upgradeType);
        if ((uint)level >= (uint)row.levelCosts.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"{upgradeType} has no price at level {level}: its levelCosts has {row.levelCosts.Count} entries (prices for levels 1 to {row.levelCosts.Count - 1}).");
        return row.levelCosts[level];
    }

    /// <summary>Effect of the upgrade at <paramref name="level"/>: entry <paramref name="level"/> − 1 of the row's values.</summary>
    public float GetValueOfUpgrade(UpgradeType upgradeType, int level)
    {
        var row = FindRow(upgradeType);
        if (level < 1 || level > row.levelValues.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"{upgradeType} has no value at level {level}: its levelValues covers levels 1 to {row.levelValues.Count}.");
        return row.levelValues[level - 1];
    }

    /// <summary>The top level: the number of prices in the row (the values' count plays no part).</summary>
    public int GetMaxLevelOfUpgrade(UpgradeType upgradeType) => FindRow(upgradeType).levelCosts.Count;

    /// <summary>The first row for the type, in list order; later rows for the same type are never used.</summary>
    private UpgradeInfo FindRow(UpgradeType upgradeType)
    {
        var rows = upgradeDataHolder.upgradeInfos;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].upgradeType == upgradeType) return rows[i];
        throw new KeyNotFoundException($"The upgrade tables have no row for {upgradeType}.");
    }
}
