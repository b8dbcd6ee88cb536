/*
 * Steps a crowded scene to check that physics repeats exactly and that steps and queries stay free
 * of managed allocations. Pile builds the same ragdolls, boxes and trigger zone on each call, with
 * Counter components so that callbacks are really delivered. The repeat test compares a Snapshot
 * of all bodies after each step of two runs. The allocation tests first run the work once
 * unmeasured, then hand it to Allocations.AssertNone.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which keeps their
/// measurements apart.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class DeterminismAndAllocationTests
{
    /// <summary>Ragdolls and boxes dropped on a ground with a trigger zone, a listener on the ground.</summary>
    private static PhysicsScene Pile(bool multithreaded)
    {
        var scene = new PhysicsScene();
        scene.World.Multithreaded = multithreaded;
        scene.Ground!.AddComponent<Counter>();
        scene.StaticTrigger("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), extra: g => g.AddComponent<Counter>());
        for (int i = 0; i < 12; i++)
        {
            // Four columns and three rows, each figure 0.7 m higher than the last: i = 5 gives
            // column 1, row 1, so (-0.4, 5, -0.1).
            Ragdoll.Build(scene.Engine, new Vector3((i % 4) * 1.1f - 1.5f, 1.5f + i * 0.7f, (i / 4) * 0.9f - 1f), kinematic: false);
            scene.Box("box" + i, new Vector3((i % 3) - 1f, 6f + i, 0.3f * i - 1.5f), extra: g => g.AddComponent<Counter>());
        }
        return scene;
    }

    private sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
        protected internal override void OnCollisionEnter(Collision collision) => Events += collision.ContactCount;
    }

    private static List<Vector3> Snapshot(PhysicsScene scene)
    {
        var bodies = new List<Rigidbody>();
        scene.Engine.FindComponents(bodies);
        var result = new List<Vector3>();
        // Velocity is kept beside position, so runs that agree in place but not in motion are told
        // apart too.
        foreach (var rb in bodies) { result.Add(rb.Transform.Position); result.Add(rb.Velocity); }
        return result;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_scene_steps_the_same_way_every_time(bool multithreaded)
    {
        var runs = new List<List<List<Vector3>>>();
        for (int run = 0; run < 2; run++)
        {
            using var scene = Pile(multithreaded);
            var steps = new List<List<Vector3>>();
            for (int i = 0; i < 120; i++) { scene.Steps(1); steps.Add(Snapshot(scene)); }
            runs.Add(steps);
        }
        // Vectors are compared exactly, without a tolerance. Checking step by step makes the
        // message name the first step that differs.
        for (int i = 0; i < runs[0].Count; i++) Assert.True(runs[0][i].SequenceEqual(runs[1][i]), $"the runs part at step {i}");
    }

    [Fact]
    public void Steps_with_contacts_and_triggers_allocate_nothing_outside_Jitter()
    {
        using var scene = Pile(multithreaded: false);
        // These steps let lists and buffers grow to the size the pile needs before measuring.
        // World.Step is called directly, which keeps the engine's frame work out of the figure.
        for (int i = 0; i < 60; i++) scene.World.Step(0.02f);
        Allocations.AssertNone(() => { for (int i = 0; i < 40; i++) scene.World.Step(0.02f); }, "stepping the pile",
            leftOut: () => scene.World.JitterAllocatedBytes);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var scene = Pile(multithreaded: false);
        scene.Steps(30);
        // Both result buffers are made outside Run, so the queries only fill them.
        var hits = new RaycastHit[16];
        var colliders = new Collider[50];
        int total = 0;
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                if (scene.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, -1, false, out var hit)) total += hit.Collider.ColliderId & 1;
                total += scene.World.RaycastAll(new Vector3(-5, 0.5f, 0), Vector3.UnitX, hits, 10f, -1, true);
                total += scene.World.OverlapSphere(Vector3.Zero, 3f, colliders, -1, true);
            }
        }
        Run();
        Allocations.AssertNone(Run, "queries");
        // Guards against a hollow pass in which the queries found nothing.
        Assert.True(total > 0);
    }
}
