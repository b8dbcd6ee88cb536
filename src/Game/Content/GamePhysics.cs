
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

    internal static void Setup(Engine engine)
    {
        GameLayers.Register(engine);
        var world = PhysicsWorld.Of(engine);
        world.SolverIterations = SolverIterations;
        // A new level's shapes, bodies and joints are built with the level, not in its first step of play.
        engine.Scenes.Loaded += _ => world.ApplyPendingChanges();
    }
}
