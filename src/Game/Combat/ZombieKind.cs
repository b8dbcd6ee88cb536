
namespace Wreckway.Game.Combat;

/// <summary>The kinds of zombie on the road; each has its own build, pace, weight against the car and pay.</summary>
public enum ZombieKind
{
    /// <summary>The ordinary shambler.</summary>
    Walker,
    /// <summary>Lean and fast: it sprints at the car from further away, weighs little and pays double.</summary>
    Runner,
    /// <summary>Huge and slow: it takes much more speed off the car, rides only on an armoured car and pays best.</summary>
    Brute,
}
