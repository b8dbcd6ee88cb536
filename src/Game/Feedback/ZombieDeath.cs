namespace Wreckway.Game.Feedback;

/// <summary>How a zombie went down, as the run summary counts it.</summary>
public enum ZombieDeath
{
    /// <summary>Knocked flying by the car's body.</summary>
    Ragdoll = 0,
    /// <summary>Cut into pieces by the car's front.</summary>
    Shatter = 1,
    /// <summary>Caught on the car and carried along.</summary>
    Stuck = 2,
    /// <summary>Brought down by the gun.</summary>
    Shot = 3,
}
