using zeqEventSystem;

namespace Wreckway.Game.Framework;

/// <summary>Phase of the current level. A new GameManager starts in Play until its first frame.</summary>
public enum GameState
{
    /// <summary>The car drives and takes input.</summary>
    Play = 0,
    /// <summary>Level shown, waiting for the first tap; also set before the next level opens.</summary>
    Pause = 1,
    /// <summary>Declared only; nothing sets it.</summary>
    Success = 2,
    /// <summary>The level is over; its end panel is pending or shown.</summary>
    GameFinished = 3,
    /// <summary>Past the finish, coasting to a stop.</summary>
    EndingStarted = 4,
    /// <summary>Fuel ran out, coasting to a stop.</summary>
    OutOfFuel = 5,
    /// <summary>Handled by the setter and readers; nothing sets it.</summary>
    EndingProcess = 6,
    /// <summary>Handled by the setter; nothing sets it.</summary>
    Failed = 7,
}
