namespace Wreckway.Game.Settings;

/// <summary>What a key can be bound to.</summary>
public enum DriveAction
{
    Drive,
    SteerLeft,
    SteerRight,
    Nitro,
    Pause,
}
