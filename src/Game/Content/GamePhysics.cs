
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Content;

/// <summary>The game's physics set-up, made once per engine when the game's modules are composed (<see cref="GameModules"/>).</summary>
public static class GamePhysics
{
    /// <summary>
    /// Solver passes per step. Jitter's default (6, 4) buys stiffer joints than a flying ragdoll needs;
    /// with hundreds of ragdolls awake at once, four and two keep the step inside the frame.
    /// </summary>
    public static readonly (int Solver, int Relaxation) SolverIterations = (4, 2);

    /// <summary>
    /// The shapes the physics makes room for as the game starts. A 300-zombie level, the largest designed,
    /// holds about 2,200 (seven colliders a zombie, most of them waiting for the zombie to fall, and the
    /// road's own); room for 2,200 is already room for 4,096 in Jitter's tree, which doubles as it grows.
    /// </summary>
    public const int ShapesReservedAtStart = 4096;

    /// <summary>
    /// Starts growing the physics' tree of shapes for <see cref="ShapesReservedAtStart"/> on a worker, so that
    /// the run's first level does not pay for it as it is built. The host starts it as soon as the engine is
    /// made, before anything touches the engine's physics; composing the game's modules waits for it.
    /// </summary>
    public static void ReserveAtStart(Engine engine) => PhysicsWorld.Of(engine).StartReservingShapes(ShapesReservedAtStart);

    internal static void Setup(Engine engine)
    {
        // The first to touch the physics after the start: the room made on a worker must be done.
        PhysicsWorld.Of(engine).FinishReservingShapes();
        GameLayers.Register(engine);
        var world = PhysicsWorld.Of(engine);
        world.SolverIterations = SolverIterations;
        // A new level's shapes, bodies and joints are built with the level, not in its first step of play.
        engine.Scenes.Loaded += _ => world.ApplyPendingChanges();
    }
}
