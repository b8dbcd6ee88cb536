
using Wreckway.Game.Combat;

namespace zeqEventSystem;

// Who went down on the road, for the run's figures.

/// <summary>A zombie died for the first time (car, stick, slice or bullet), with its kind.</summary>
public sealed class ZombieDown : AEvent<ZombieKind> { }
