using Wreckway.Game.Data;

namespace Wreckway.Game.Economy;

/// <summary>
/// The game-wide tuning numbers, as a designer writes them in assets/tuning.json. Each range is what the
/// game can still play with: a car that cannot move or stop, or a gauge that empties at once, is refused.
/// </summary>
public sealed class TuningValues
{
    /// <summary>Chance on a 0 to 100 scale that a zombie touched by the stick trigger sticks to the car.</summary>
    [Within(0, 100)] public float zombieStickProbability;
    /// <summary>Seconds of driving that a full fuel gauge lasts.</summary>
    [Within(0, 3600, MinExclusive = true)] public float totalFuelTime;
    [Within(1, 1000)] public int maxSpeed;
    /// <summary>Coasting deceleration in speed units per second (above 0, or a coasting car never stops).</summary>
    [Within(0, 1000, MinExclusive = true)] public float carSlowDownMultiplier;
    /// <summary>Car speed to shown speed.</summary>
    [Within(0, 1000, MinExclusive = true)] public float maxSpeedMultiplierForUI;
    [Within(0, 1000)] public int zombieSlowEffectOnCar;
    [Within(0, 1000)] public int boxesSlowEffectOnCar;
    /// <summary>Money paid for one zombie.</summary>
    [Within(0, 1_000_000)] public int moneyGainFromOneZombie;
    /// <summary>Base of the level reward: √(level) × this.</summary>
    [Within(0, 1_000_000)] public int defaultMoneyGainAfterLevelFinish;
}
