
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;

namespace zeqEventSystem;

// The catalogue of the game's events. Each class is only a name for one moment of the game; the bus keeps
// one instance of each. Some are never dispatched in this build but stay for the components that listen.

public sealed class TestEventWithoutParameter : AEvent { }

public sealed class TestEventWithParameter : AEvent<bool> { }

/// <summary>Input may drive the player from now on (the state became Play).</summary>
public sealed class StartUserInput : AEvent { }

/// <summary>Input stops driving the player (Pause, EndingProcess or Failed).</summary>
public sealed class StopUserInput : AEvent { }

public sealed class StartForwardMovement : AEvent { }

public sealed class StopForwardMovement : AEvent { }

/// <summary>A won or completed level, after its end-panel delay.</summary>
public sealed class LevelCompleted : AEvent { }

/// <summary>The state became Play.</summary>
public sealed class StartGame : AEvent { }

/// <summary>The state became Pause, EndingProcess or Failed.</summary>
public sealed class PauseGame : AEvent { }

/// <summary>
/// The money in the save state changed. Dispatched and heard through the no-argument list only; listeners
/// read the amount themselves, so the integer list stays unused.
/// </summary>
public sealed class UpdateMoneyAmountText : AEvent<int> { }

/// <summary>Every change through <c>GameManager.State</c>, with the new state.</summary>
public sealed class GameStateChanged : AEvent<GameState> { }

public sealed class CameraShake : AEvent { }

/// <summary>The state became Failed.</summary>
public sealed class LevelFailed : AEvent { }

/// <summary>
/// A level was lost: the car stopped without fuel, or the state became Failed. Raised once per lost
/// level, where the loss is decided (a stop without fuel never passes through the Failed state).
/// </summary>
public sealed class LevelLost : AEvent { }

/// <summary>Seconds of slow motion to add (typed).</summary>
public sealed class SlowTheGameDown : AEvent<float> { }

public sealed class EndingStarted : AEvent { }

/// <summary>An upgrade was bought (typed, with its type).</summary>
public sealed class UpgradeDone : AEvent<UpgradeType> { }

/// <summary>The fuel gauge ran empty.</summary>
public sealed class OutOfFuel : AEvent { }

/// <summary>The car entered the finish trigger.</summary>
public sealed class FinishReached : AEvent { }

public sealed class NitroUsed : AEvent { }
