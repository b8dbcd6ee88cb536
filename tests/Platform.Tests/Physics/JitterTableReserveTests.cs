using System.Numerics;
using Jitter2;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>
/// The room a level's build keeps in Jitter's own tables: a pile of ragdolls falling on each other (new
/// contact sets, islands merging and splitting, the solver's lists) allocates nothing in Jitter's step
/// once the level is reserved, plays exactly as it does without, and the reserve reads Jitter's inside
/// only on the release it was written for.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class JitterTableReserveTests
{
    private const int Columns = 4, PerColumn = 4, Steps = 400;

    [Fact]
    public void Jitter_is_the_release_whose_inside_the_reserve_reads()
    {
        using var scene = new PhysicsScene();
        Assert.True(JitterTableReserve.IsWrittenFor(typeof(World).Assembly),
            $"Jitter is no longer {JitterTableReserve.WrittenFor}: check the fields JitterTableReserve reads, then move WrittenFor on");
        Assert.True(scene.World.ReservesJitterTables, "JitterTableReserve no longer finds its fields in this Jitter: its tables would grow in play again");
        // Any other release, here the runtime's own library, is left alone.
        Assert.False(JitterTableReserve.IsWrittenFor(typeof(object).Assembly));
    }

    [Fact]
    public void A_reserved_pile_of_ragdolls_allocates_a_small_part_of_what_it_did_in_Jitter()
    {
        WarmThisThread();
        long reserved = JitterBytes(reserved: true), not = JitterBytes(reserved: false);
        // Sixteen figures in one heap are denser than any crowd on the road: a limb touching more than its
        // room, or the heap's island outgrowing its set, still grows them. The crowd levels themselves allocate
        // nothing in Jitter (CrowdAllocationTests).
        Assert.True(not > 40_000, $"only {not} B without the reserve");
        Assert.True(reserved * 2 < not, $"{reserved} B with the reserve, {not} B without");
    }

    private static long JitterBytes(bool reserved)
    {
        using var scene = Pile(reserved, out _);
        long before = scene.World.JitterAllocatedBytes;
        scene.Steps(Steps);
        return scene.World.JitterAllocatedBytes - before;
    }

    [Fact]
    public void A_reserved_level_plays_exactly_as_one_that_is_not()
    {
        var poses = new List<Vector3>[2];
        for (int run = 0; run < 2; run++)
        {
            using var scene = Pile(reserved: run == 0, out var bodies);
            scene.Steps(Steps);
            poses[run] = bodies.Select(b => b.Transform.Position).Concat(bodies.Select(b => b.Velocity)).ToList();
        }
        Assert.Equal(poses[1], poses[0]);
    }

    [Fact]
    public void The_reserve_leaves_no_placeholder_body_or_contact_behind_and_a_second_one_costs_nothing()
    {
        using var scene = Pile(reserved: false, out _);
        var jitter = scene.World.Jitter;
        // The ground's static body is made as its collider is attached.
        scene.World.Prepare();
        int bodies = jitter.RigidBodies.Count;
        scene.World.ApplyPendingChanges();
        Assert.Equal(bodies, jitter.RigidBodies.Count);
        Assert.Equal(0, jitter.RawData.Contacts.Length);
        Assert.Empty(jitter.NullBody.Contacts);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        scene.World.ApplyPendingChanges();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>Columns of ragdolls dropped on each other over a ground slab, built as a level is (reserved or not).</summary>
    private static PhysicsScene Pile(bool reserved, out List<Rigidbody> bodies)
    {
        var scene = new PhysicsScene();
        for (int c = 0; c < Columns; c++)
            for (int k = 0; k < PerColumn; k++)
                Ragdoll.Build(scene.Engine, new Vector3(c * 0.6f - 0.9f, 0.2f + k * 1.2f, (k % 2) * 0.3f), kinematic: false);
        bodies = new List<Rigidbody>();
        foreach (var root in scene.Engine.Roots) bodies.AddRange(root.GetComponentsInChildren<Rigidbody>());
        if (reserved) scene.World.ApplyPendingChanges();
        return scene;
    }

    /// <summary>The test thread's own once-per-thread buffers in Jitter (its deep-contact solver), grown by a throwaway contact.</summary>
    private static void WarmThisThread()
    {
        using var scene = new PhysicsScene();
        scene.Box("a", new Vector3(0, 0.1f, 0));
        scene.Box("b", new Vector3(0.2f, 0.3f, 0));
        scene.Steps(10);
    }
}
