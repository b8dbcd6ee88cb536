namespace Wreckway.Game.Economy;

/// <summary>The game-wide tuning numbers, as a designer writes them in assets/tuning.json.</summary>
public sealed class TuningValues
{
    /// <summary>Chance on a 0 to 100 scale that a zombie touched by the stick trigger sticks to the car.</summary>
    public float zombieStickProbability;
    /// <summary>Seconds of driving that a full fuel gauge lasts.</summary>
    public float totalFuelTime;
    public int maxSpeed;
    /// <summary>Coasting deceleration in speed units per second.</summary>
    public float carSlowDownMultiplier;
    /// <summary>Car speed to shown speed.</summary>
    public float maxSpeedMultiplierForUI;
    public int zombieSlowEffectOnCar;
    public int boxesSlowEffectOnCar;
    /// <summary>Money paid for one zombie.</summary>
    public int moneyGainFromOneZombie;
    /// <summary>Base of the level reward: √(level) × this.</summary>
    public int defaultMoneyGainAfterLevelFinish;
}
