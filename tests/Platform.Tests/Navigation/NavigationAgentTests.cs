/*
 * Bakes a walkable surface from a small physics scene and checks both the surface and the agents
 * that walk on it. Baked spawns the obstacles, runs one step and then bakes, so whatever should
 * shape the ground must be spawned before that call. An agent is never handed the surface: it
 * shares only the scene's engine with it, and without a bake its SetDestination fails. The caller
 * owns the scene Baked returns and disposes it, which is why the tests put it in a using variable.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Navigation;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Tests.Physics;
using Xunit;

namespace Wreckway.Platform.Tests.Navigation;

public sealed class NavigationAgentTests
{
    /// <summary>Ground with a crate, a trigger pad, a loose (dynamic) ball and a steep ramp, baked into 0.5 m cells.</summary>
    private static (PhysicsScene scene, NavigationSurface surface) Baked()
    {
        var scene = new PhysicsScene();
        // The crate covers x and z from -1 to 1 with its top at y 2, above the MaxHeight of 1 used
        // in the bake.
        scene.Engine.Spawn("Crate", g => { g.Transform.Position = new Vector3(0, 1, 0); g.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2)); });
        scene.StaticTrigger("Pad", new Vector3(6, 0.5f, 0), new Vector3(2, 1, 2));
        scene.Engine.Spawn("Ball", g =>
        {
            g.Transform.Position = new Vector3(-6, 0.5f, 0);
            g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        });
        scene.Engine.Spawn("Ramp", g =>
        {
            g.Transform.Position = new Vector3(0, 1, 7);
            g.Transform.Rotation = Rotations.FromEuler(-60f, 0f, 0f);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(3, 0.2f, 4));
        });
        scene.Steps(1);
        // 20 m in cells of 0.5 m gives 40 cells a side, with centres at .25 and .75, where the
        // points in Cells lie.
        var surface = NavigationSurface.Bake(scene.Engine, new NavBakeSettings { Min = new Vector2(-10, -10), Max = new Vector2(10, 10), CellSize = 0.5f, AgentRadius = 0.4f, MaxHeight = 1f });
        return (scene, surface);
    }

    /// <summary>
    /// The crate's face is at x 1 and the agent's radius is 0.4: the cell at 1.25 is only 0.25 away
    /// and is closed, the one at 1.75 is 0.75 away and stays open.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Cells => new()
    {
        { "open ground", new Vector3(-3.25f, 0, -5.25f), true },
        { "on the crate, higher than ground may be", new Vector3(0.25f, 0, 0.25f), false },
        { "beside the crate, within an agent's radius", new Vector3(1.25f, 0, 0.25f), false },
        { "clear of the crate", new Vector3(1.75f, 0, 0.25f), true },
        { "on the trigger pad", new Vector3(6.25f, 0, 0.25f), true },
        { "under the loose ball", new Vector3(-5.75f, 0, 0.25f), true },
        { "on the steep ramp", new Vector3(0.25f, 0, 7.25f), false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Baking_keeps_static_solids_off_the_walkable_ground(string name, Vector3 at, bool walkable)
    {
        var (scene, surface) = Baked();
        using var _ = scene;
        Assert.True(surface.Grid.TryGetCell(at, out int x, out int z), name);
        Assert.Equal(walkable, surface.Grid.IsWalkable(x, z));
        // Height 0 shows that the ground itself was measured, not the top of the pad or of the
        // ball, which are both at y 1.
        if (walkable) Assert.Equal(0f, surface.Grid.HeightAt(x, z), 2);
    }

    private static NavigationAgent Agent(PhysicsScene scene, Vector3 at, float speed = 4f)
    {
        var go = scene.Engine.Spawn("Runner", g => { g.Transform.Position = at; g.AddComponent<NavigationAgent>(a => a.Speed = speed); });
        return go.GetComponent<NavigationAgent>()!;
    }

    [Fact]
    public void An_agent_walks_round_the_crate_to_its_destination_at_its_speed()
    {
        var (scene, _) = Baked();
        using var _s = scene;
        var agent = Agent(scene, new Vector3(-4, 0, 0.1f));
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0.1f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The straight line of 8 m runs through the crate, so the path needs at least one corner
        // between its ends and must be longer than 8.
        Assert.True(agent.Path.Count >= 3);
        float total = agent.RemainingDistance;
        Assert.True(total > 8f);

        float last = total;
        for (int i = 0; i < 60; i++)
        {
            scene.Engine.RunFrame(1f / 60f);
            Assert.True(agent.RemainingDistance <= last + 1e-4f);
            last = agent.RemainingDistance;
            var p = agent.Transform.Position;
            // The limit of 1.3 is the crate's half width of 1 plus most of the 0.4 radius, leaving
            // 0.1 of slack.
            Assert.False(MathF.Abs(p.X) < 1.3f && MathF.Abs(p.Z) < 1.3f, $"walked into the crate at {p}");
        }
        // Sixty frames of 1/60 s make one second, which at speed 4 takes 4 m off the remaining
        // distance.
        Assert.Equal(total - 4f, agent.RemainingDistance, 1);
        Assert.Equal(4f, agent.Velocity.Length(), 1);

        scene.Engine.RunFrames(200);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(4, 0, 0.1f)) < 1e-3f);
        // Arriving does not clear the path.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_plans_nothing_until_enabled_again()
    {
        var (scene, _) = Baked();
        using var _s = scene;
        var agent = Agent(scene, new Vector3(-4, 0, -4));
        agent.SetDestination(new Vector3(4, 0, -4));
        scene.Engine.RunFrames(10);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        scene.Engine.RunFrames(10);
        Assert.Equal(held, agent.Transform.Position);
        // A disabled agent refuses the destination without planning, so the count stays at the one
        // plan made above.
        Assert.False(agent.SetDestination(new Vector3(-4, 0, 4)));
        Assert.Equal(1, agent.PlanCount);

        agent.Enabled = true;
        scene.Engine.RunFrames(10);
        // Moving on towards larger X shows that the first destination was kept; the refused one
        // would have drawn the agent back to X -4.
        Assert.True(agent.Transform.Position.X > held.X);
    }

    [Fact]
    public void Without_a_surface_or_from_off_the_ground_there_is_no_path()
    {
        using var bare = new PhysicsScene();
        var lost = Agent(bare, Vector3.Zero);
        Assert.False(lost.SetDestination(new Vector3(3, 0, 3)));
        Assert.False(lost.HasPath);

        var (scene, _) = Baked();
        using var _s = scene;
        // The grid ends at 10, so this start is 50 m outside it on both axes. The agent then
        // reports an infinite distance, not 0, which would look like having arrived.
        var far = Agent(scene, new Vector3(60, 0, 60));
        Assert.False(far.SetDestination(Vector3.Zero));
        Assert.Equal(NavPathStatus.Invalid, far.PathStatus);
        Assert.Equal(float.PositiveInfinity, far.RemainingDistance);
        scene.Engine.RunFrames(5);
        Assert.Equal(new Vector3(60, 0, 60), far.Transform.Position);
    }
}
