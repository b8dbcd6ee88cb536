/*
 * Checks what becomes of a crate's boards when the car bursts it, using worlds whose level
 * callback places three crates in a row. One test runs two worlds side by side, one that keeps
 * spare bodies and one told not to, and compares the boards of the middle crate frame by frame.
 * The other bursts one crate after another and measures what attaching the boards allocates. In
 * both, the burst comes from a replayed trigger contact, not from driving the car.
 */
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// A crate's boards come into play only when it bursts: their physics bodies wait for them among the
/// world's spares from the level's start, and fly as bodies made at the burst would.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class BreakableBurstTests
{
    /// <summary>
    /// Also sets the rounds of the allocation test: one crate is spent on the warm-up burst, which
    /// leaves 3 - 1 = 2 to measure.
    /// </summary>
    private const int Crates = 3;
    /// <summary>
    /// Must equal the number of bodies one burst brings in, since the spare count is expected to
    /// fall by exactly this much.
    /// </summary>
    private const int Boards = 8;

    private static List<BreakableObject> CratesAlongTheRoad(CombatWorld w)
    {
        var crates = new List<BreakableObject>();
        for (int i = 0; i < Crates; i++)
            crates.Add(w.Engine.Instantiate(ObstacleTemplates.BreakableBox, new Vector3(0f, 0f, 40f + 12f * i), Quaternion.Identity).GetComponent<BreakableObject>()!);
        return crates;
    }

    /// <summary>
    /// Boards are inactive until the burst, so the search has to include inactive objects to find
    /// them in a whole crate.
    /// </summary>
    private static Rigidbody[] BoardsOf(BreakableObject crate)
    {
        var boards = new List<Rigidbody>();
        crate.GameObject.GetComponentsInChildren(boards, includeInactive: true);
        return [.. boards];
    }

    [Fact]
    public void The_boards_take_bodies_kept_for_them_and_fly_as_bodies_made_at_the_burst()
    {
        List<BreakableObject> kept = null!, made = null!;
        // The constructor loads the level and so runs the callback, which means the list is filled
        // by the time it returns.
        using var withSpares = new CombatWorld(w => kept = CratesAlongTheRoad(w));
        using var without = new CombatWorld(w => made = CratesAlongTheRoad(w));
        var physics = PhysicsWorld.Of(withSpares.Engine);
        PhysicsWorld.Of(without.Engine).KeepsSpareBodies = false;
        Assert.True(physics.SpareBodyCount >= Crates * Boards);

        // Both counts are read before the burst, so the 8 boards show up as 8 fewer spares and 8
        // more bodies in use.
        int spares = physics.SpareBodyCount, bodies = physics.BodyCount;
        CombatWorld.Enter(kept[1], withSpares.CarCollider(CarTemplate.PlayerTag));
        CombatWorld.Enter(made[1], without.CarCollider(CarTemplate.PlayerTag));
        Assert.Equal(spares - Boards, physics.SpareBodyCount);
        Assert.Equal(bodies + Boards, physics.BodyCount);

        var start = BoardsOf(kept[1]).Select(b => b.Transform.Position).ToArray();
        for (int frame = 0; frame < 90; frame++)
        {
            withSpares.Engine.RunFrame(1f / 60f);
            without.Engine.RunFrame(1f / 60f);
            var a = BoardsOf(kept[1]);
            var b = BoardsOf(made[1]);
            for (int i = 0; i < Boards; i++)
            {
                // Boards are paired by index, which relies on both worlds listing a crate's
                // children in the same order.
                Assert.True(Vector3.Distance(a[i].Transform.Position, b[i].Transform.Position) < 1e-3f,
                    $"board {i} at frame {frame}: {a[i].Transform.Position} with a kept body, {b[i].Transform.Position} with a new one");
                // A quaternion and its negative are the same rotation, so a dot product near -1
                // passes as well as one near 1.
                Assert.True(Quaternion.Dot(a[i].Transform.Rotation, b[i].Transform.Rotation) is > 0.9999f or < -0.9999f, $"board {i} turned apart at frame {frame}");
            }
        }
        // They flew apart, and came down on the road.
        var end = BoardsOf(kept[1]).Select(b => b.Transform.Position).ToArray();
        Assert.True(start.Zip(end).Count(p => Vector3.Distance(p.First, p.Second) > 0.3f) >= Boards / 2, "the boards stayed in the crate");
        Assert.All(end, p => Assert.InRange(p.Y, 0f, 1.5f));
    }

    [Fact]
    public void Attaching_a_burst_crates_boards_allocates_nothing_as_their_shapes_were_made_with_the_level()
    {
        List<BreakableObject> crates = null!;
        using var world = new CombatWorld(w => crates = CratesAlongTheRoad(w));
        var physics = PhysicsWorld.Of(world.Engine);
        var car = world.CarCollider(CarTemplate.PlayerTag);
        // Each call of Burst uses up a crate, so the warm-up and the measured rounds together may
        // not exceed the crates built.
        int next = 0;
        // The burst switches the boards on; the next query (the car's look for the ground) attaches them.
        void Burst() => CombatWorld.Enter(crates[next++], car);
        void Attach() => physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _, 10f);

        Burst();
        Attach();
        var (least, each) = Allocations.Measure(Attach, rounds: Crates - 1, prepare: Burst);
        // One round without allocation is enough, as only the smallest figure is tested; the rest
        // are there for the message.
        Assert.True(least == 0, $"attaching the boards allocated in every round: {string.Join(", ", each)} B");
        Assert.All(crates, c => Assert.All(BoardsOf(c), b => Assert.True(b.GameObject.ActiveInHierarchy)));
    }
}
