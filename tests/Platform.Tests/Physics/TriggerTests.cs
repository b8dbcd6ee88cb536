/*
 * Checks what a physics scene reports when bodies enter, cross and leave trigger zones, and what
 * switching colliders on and off does to contacts, queries and allocations. A test typically
 * builds a PhysicsScene, hangs a ContactLog or Counter on the objects, moves or switches
 * something, steps the scene and then reads the counts. The later tests build a crowd of figures
 * with BuildCrowd and send them limp through StartsLimbsOff. The last ones also cover background
 * work: reserving shapes and changing the number of Jitter's workers.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Physics;

public sealed class TriggerTests
{
    public enum Mover { Dynamic, Kinematic }

    /// <summary>Moves a body through a trigger: dynamic ones slide on frictionless ice, kinematic ones are carried by their transform.</summary>
    private static (ContactLog Trigger, ContactLog Body) PassThrough(PhysicsScene scene, Mover mover, bool triggerOnBody = false)
    {
        var triggerLog = new ContactLog();
        var bodyLog = new ContactLog();
        // The zone spans z 9 to 11, on the path of the body, which starts at z 0; with
        // triggerOnBody it has a kinematic body instead of being static.
        var zone = triggerOnBody
            ? scene.Box("zone", new Vector3(0, 1, 10), new Vector3(2, 2, 2), kinematic: true, trigger: true, extra: g => g.AddComponent(triggerLog))
            : scene.StaticTrigger("zone", new Vector3(0, 1, 10), new Vector3(2, 2, 2), extra: g => g.AddComponent(triggerLog));
        var body = scene.Box("car", new Vector3(0, 1, 0), kinematic: mover == Mover.Kinematic, extra: g => g.AddComponent(bodyLog));
        var rb = body.GetComponent<Rigidbody>()!;
        // The callers' scenes have no ground, so with gravity the body would drop out of the
        // zone's height.
        rb.UseGravity = false;
        scene.Steps(1);
        for (int i = 0; i < 100; i++)
        {
            // Both ways cover 0.2 a step, at 0.02 s a step: 100 steps take the body from z 0 to
            // about 20. The velocity is written anew before each step.
            if (mover == Mover.Dynamic) rb.Velocity = new Vector3(0, 0, 10);
            else body.Transform.Position += new Vector3(0, 0, 0.2f);
            scene.Steps(1);
        }
        Assert.True(body.Transform.Position.Z > 15f, $"the body should have passed the zone, it is at {body.Transform.Position}");
        return (triggerLog, bodyLog);
    }

    /// <summary>
    /// The third case puts the trigger on a kinematic body and lets a dynamic one pass through it.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic, false)]
    [InlineData(Mover.Kinematic, false)]
    [InlineData(Mover.Dynamic, true)]
    public void Passing_through_a_trigger_gives_one_enter_stays_and_one_exit_on_both_sides(Mover mover, bool triggerOnKinematicBody)
    {
        using var scene = new PhysicsScene(ground: false);
        var (zone, car) = PassThrough(scene, mover, triggerOnKinematicBody);
        // A log names the object met, so the zone's log is searched for the car and the car's log
        // for the zone.
        foreach (var (log, other) in new[] { (zone, "car"), (car, "zone") })
        {
            Assert.Equal(1, log.Count("enter " + other));
            Assert.Equal(1, log.Count("exit " + other));
            // The centre alone needs about 10 steps of 0.2 to cross a zone 2 long, so 5 stays is a
            // loose lower bound.
            Assert.True(log.Count("stay " + other) >= 5, string.Join(",", log.Lines));
            Assert.Equal("enter " + other, log.Lines[0]);
            Assert.Equal("exit " + other, log.Lines[^1]);
        }
        Assert.DoesNotContain(zone.Lines, l => l.StartsWith("collision"));
    }

    [Fact]
    public void Without_kinematic_overlaps_a_moving_kinematic_body_meets_only_dynamic_ones()
    {
        using var scene = new PhysicsScene(ground: false);
        var log = new ContactLog();
        // The walker covers 40 × 0.2 = 8 units, through the static zone at z 3 and on past the
        // dynamic ball at z 6.
        scene.StaticTrigger("zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2));
        var walker = scene.Box("walker", new Vector3(0, 1, 0), kinematic: true, trigger: true, extra: g => g.AddComponent(log));
        // With this off the kinematic walker gets no enter from the static zone, while the dynamic
        // ball is still reported.
        walker.GetComponent<Rigidbody>()!.KinematicOverlaps = false;
        var ball = scene.Box("ball", new Vector3(0, 1, 6));
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        for (int i = 0; i < 40; i++) { walker.Transform.Position += new Vector3(0, 0, 0.2f); scene.Steps(1); }
        Assert.Equal(0, log.Count("enter zone"));
        Assert.Equal(1, log.Count("enter ball"));
    }

    [Fact]
    public void A_trigger_pushes_nothing()
    {
        using var scene = new PhysicsScene(ground: false);
        PassThrough(scene, Mover.Dynamic);
        var car = scene.Engine.Find("car")!.GetComponent<Rigidbody>()!;
        Assert.Equal(10f, car.Velocity.Z, 3);
        Assert.Equal(0f, car.Velocity.X, 3);
    }

    /// <summary>
    /// The first three take the box out of play; the last switches off the zone's own collider
    /// while the box stays.
    /// </summary>
    public enum Leave { Deactivate, DisableCollider, Destroy, DisableTriggerSide }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DisableTriggerSide)]
    public void Leaving_the_world_inside_a_trigger_gives_exactly_one_exit(Leave how)
    {
        using var scene = new PhysicsScene();
        var zoneLog = new ContactLog();
        // The zone reaches from y 0 to 2 and 2 to each side, so the box starts inside it.
        var zone = scene.StaticTrigger("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), extra: g => g.AddComponent(zoneLog));
        var box = scene.Box("box", new Vector3(0, 0.5f, 0));
        scene.Steps(5);
        Assert.Equal(1, zoneLog.Count("enter box"));

        switch (how)
        {
            case Leave.Deactivate: box.SetActive(false); break;
            case Leave.DisableCollider: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.Destroy: scene.Engine.Destroy(box); break;
            case Leave.DisableTriggerSide: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Ten steps, not one, so that a repeated exit or a false new entry would show in the
        // counts.
        scene.Steps(10);
        Assert.Equal(1, zoneLog.Count("exit box"));
        Assert.Equal(1, zoneLog.Count("enter box"));

        if (how is Leave.Deactivate)
        {
            // Back inside: a fresh entry.
            box.SetActive(true);
            scene.Steps(3);
            Assert.Equal(2, zoneLog.Count("enter box"));
            Assert.Equal(1, zoneLog.Count("exit box"));
        }
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        using var scene = new PhysicsScene();
        var zoneLog = new ContactLog();
        scene.StaticTrigger("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), extra: g => g.AddComponent(zoneLog));
        var box = scene.Box("box", new Vector3(0, 0.5f, 0));
        // 300 steps are 6 s, long enough for the box to settle and sleep, which the assertion on
        // IsSleeping confirms.
        scene.Steps(300);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, zoneLog.Count("enter box"));
        Assert.Equal(0, zoneLog.Count("exit box"));
        // Asleep it sends no stays; woken inside, it stays without a new entry.
        int lines = zoneLog.Lines.Count;
        scene.Steps(20);
        Assert.Equal(lines, zoneLog.Lines.Count);
        // A push of 1 m/s moves the box at most about 0.06 in three steps, so it wakes but remains
        // well inside the zone.
        rb.AddForce(new Vector3(0, 0, 1f), ForceMode.VelocityChange);
        scene.Steps(3);
        Assert.Equal("stay box", zoneLog.Lines[^1]);
        Assert.Equal(1, zoneLog.Count("enter box"));
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_to_the_body_it_belongs_to()
    {
        using var scene = new PhysicsScene(ground: false);
        var rootLog = new ContactLog();
        var childLog = new ContactLog();
        var zombieLog = new ContactLog();
        scene.Box("zombie", new Vector3(0, 1, 6), kinematic: true, trigger: true, extra: g => g.AddComponent(zombieLog));
        var car = scene.Engine.Spawn("car", g =>
        {
            g.Transform.Position = new Vector3(0, 1, 0);
            g.AddComponent<Rigidbody>(r => r.UseGravity = false);
            g.AddComponent(rootLog);
            g.AddComponent<BoxCollider>();
            // The stick has no Rigidbody of its own, so its trigger belongs to the car's body; it
            // sits 1.5 ahead and meets the zombie first.
            var stick = new GameObject(scene.Engine, "stick", g.Transform);
            stick.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            stick.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 1, 1); });
            stick.AddComponent(childLog);
        });
        var rb = car.GetComponent<Rigidbody>()!;
        // 60 steps at 5 m/s carry the car 6 units, which brings its own box to the zombie as well
        // as the stick.
        for (int i = 0; i < 60; i++) { rb.Velocity = new Vector3(0, 0, 5); scene.Steps(1); }
        // The stick zone tells its own object; the body hears about each of its colliders.
        Assert.Equal(1, childLog.Count("enter zombie"));
        Assert.Equal(2, rootLog.Count("enter zombie"));
        // The zombie's log names the colliders' own objects, not the body they share, so stick and
        // car are counted apart.
        Assert.Equal(1, zombieLog.Count("enter stick"));
        Assert.Equal(1, zombieLog.Count("enter car"));
    }
}

/// <summary>
/// Shares an xUnit collection with FirstLimpAllocationTests, so the two classes do not run side by
/// side and disturb each other's allocation counts.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class ColliderSwitchTests
{
    [Fact]
    public void A_collider_switched_off_and_on_leaves_and_reenters_and_costs_nothing_once_warm()
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), extra: g => g.AddComponent<Counter>());
        var counts = zone.GetComponent<Counter>()!;
        var box = scene.Box("box", new Vector3(0, 2, 0), kinematic: true);
        var collider = box.GetComponent<BoxCollider>()!;
        var hits = new Collider[4];
        scene.Steps(3);
        Assert.Equal(1, counts.Enters);

        int seenOff = 0, seenOn = 0;
        // One toggle is an exit and an enter: each half takes a step, so that the zone hears of
        // the change, and then a query.
        void Toggle()
        {
            collider.Enabled = false;
            scene.World.Step(0.02f);
            seenOff += scene.World.OverlapSphere(new Vector3(0, 2, 0), 0.2f, hits);
            collider.Enabled = true;
            scene.World.Step(0.02f);
            seenOn += scene.World.OverlapSphere(new Vector3(0, 2, 0), 0.2f, hits);
        }
        for (int i = 0; i < 3; i++) Toggle();
        // Three toggles find nothing while off and the box once each time while on; the enters are
        // the first one plus three.
        Assert.Equal((0, 3), (seenOff, seenOn));
        Assert.Equal(4, counts.Enters);
        Assert.Equal(3, counts.Exits);

        Allocations.AssertNone(() => { for (int i = 0; i < 5; i++) Toggle(); }, "toggling a trigger's collider",
            leftOut: () => scene.World.JitterAllocatedBytes);
        // AssertNone takes the 5 toggles through three runs: 4 + 15 = 19 enters.
        Assert.Equal(4 + 3 * 5, counts.Enters);
    }

    /// <summary>
    /// Counts in plain integers, so that the events themselves add no strings to the allocation
    /// being measured.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// A switched-off collider makes no pair in the broad phase; switched on again, a body that has not
    /// moved at all must find its pairs at once: the ground it rests on, the trigger it rests in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_switched_off_and_on_meets_what_it_touches_again_at_once(bool sleeping)
    {
        using var scene = new PhysicsScene();
        var zone = scene.StaticTrigger("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), extra: g => g.AddComponent<Counter>());
        var counts = zone.GetComponent<Counter>()!;
        var box = scene.Box("box", new Vector3(0, 0.5f, 0));
        var body = box.GetComponent<Rigidbody>()!;
        // 120 steps let the box fall asleep and 20 leave it awake; the assertion below holds the
        // test to that.
        scene.Steps(sleeping ? 120 : 20);
        Assert.Equal(sleeping, body.IsSleeping);
        Assert.Equal(1, counts.Enters);
        float restingAt = box.Transform.Position.Y;

        var collider = box.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        scene.Steps(1);
        Assert.Equal(1, counts.Exits);
        collider.Enabled = true;
        body.WakeUp();
        scene.Steps(20);
        Assert.Equal(2, counts.Enters);
        // Had the ground pair been missed, 20 steps (0.4 s) of free fall would have taken the box
        // about 0.8 down.
        Assert.True(MathF.Abs(box.Transform.Position.Y - restingAt) < 0.05f, $"it should rest on the ground again, it is at {box.Transform.Position.Y} (was {restingAt})");
    }

    [Fact]
    public void A_switched_off_collider_pushes_nothing_and_a_destroyed_one_leaves_the_body()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector3(0, 0.5f, 0), layer: 5);
        scene.Steps(10);
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        // 30 steps are 0.6 s, a fall of about 1.8 from y 0.5, well past the -0.5 asked for.
        scene.Steps(30);
        Assert.True(box.Transform.Position.Y < -0.5f, "with its collider off the box falls through the ground");

        collider.Enabled = true;
        // Switched on first, so that the collider is destroyed while enabled.
        scene.Engine.Destroy(collider);
        scene.Steps(2);
        Assert.Null(collider.AttachedRigidbody);
        // The ray starts 3 above the box and ends 0.2 below its centre, and the mask 1 << 5 admits
        // only the box's layer, so a collider left behind would be hit.
        Assert.False(scene.World.Raycast(box.Transform.Position + Vector3.UnitY * 3, -Vector3.UnitY, 3.2f, 1 << 5, true, out _));
    }

    [Fact]
    public void A_collider_switched_off_as_it_is_made_stays_out_of_play_until_switched_on()
    {
        using var scene = new PhysicsScene();
        var go = scene.Box("limb", new Vector3(0, 0.5f, 0), kinematic: true);
        var collider = go.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        var hits = new Collider[2];
        scene.Steps(2);
        Assert.Equal(0, scene.World.OverlapSphere(go.Transform.Position, 0.2f, hits));
        collider.Enabled = true;
        // No step comes between the switch and this query, so the query itself must see the
        // collider again.
        Assert.Equal(1, scene.World.OverlapSphere(go.Transform.Position, 0.2f, hits));
        Assert.Same(go.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
    }
}

[Collection(AllocationMeasurements.Name)]
public sealed class FirstLimpAllocationTests
{
    private const int Figures = 110, Limbs = 5;

    /// <summary>Switches its children's colliders off as it is made, before theirs are: a ragdoll that stands animated.</summary>
    private sealed class StartsLimbsOff : Component
    {
        private Collider[] _limbs = [];
        private Rigidbody[] _bodies = [];

        /// <summary>
        /// Collects the limbs once, so that GoLimp only walks arrays. The children must exist by
        /// now, but their colliders must not have had their own creation moment, which BuildCrowd
        /// arranges by building the figure in one Spawn.
        /// </summary>
        protected internal override void OnCreate()
        {
            _limbs = [.. GetComponentsInChildren<Collider>(includeInactive: true)];
            _bodies = [.. GetComponentsInChildren<Rigidbody>(includeInactive: true)];
            foreach (var c in _limbs) c.Enabled = false;
        }

        public void GoLimp()
        {
            foreach (var c in _limbs) c.Enabled = true;
            foreach (var rb in _bodies) rb.IsKinematic = false;
        }
    }

    // Enough limbs that attaching them all would outgrow Jitter's first tree of shapes; figures stand far
    // apart in the air, so that a limp one meets nothing.
    private static List<StartsLimbsOff> BuildCrowd(PhysicsScene scene)
    {
        var figures = new List<StartsLimbsOff>();
        for (int f = 0; f < Figures; f++)
        {
            // Built as one tree, as a level is: the figure's creation moment runs before its limbs'.
            var root = scene.Engine.Spawn("figure", g =>
            {
                // Ten figures to a row, 10 apart: by integer division figure 37 stands at x 70, z
                // 30.
                g.Transform.Position = new Vector3(f % 10 * 10f, 20f, f / 10 * 10f);
                g.AddComponent<StartsLimbsOff>();
                for (int l = 0; l < Limbs; l++)
                {
                    float y = l * 0.6f;
                    scene.Engine.Spawn("limb", limb =>
                    {
                        limb.Transform.LocalPosition = new Vector3(0f, y, 0f);
                        limb.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                        limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 0.5f; });
                    }, g.Transform);
                }
            });
            figures.Add(root.GetComponent<StartsLimbsOff>()!);
        }
        return figures;
    }

    [Fact]
    public void A_ragdoll_whose_limbs_were_made_switched_off_goes_limp_without_allocating()
    {
        using var scene = new PhysicsScene(ground: false);
        var figures = BuildCrowd(scene);
        scene.World.ApplyPendingChanges();
        scene.Steps(2);
        var hits = new Collider[4];
        // Limb 0 sits at the figure's root, so this sphere finds no collider while the limbs are
        // off and one once they are limp; the next limb, 0.6 up, is out of reach.
        Assert.Equal(0, scene.World.OverlapSphere(figures[0].Transform.Position, 0.3f, hits));

        int next = 0;
        void LimpOne()
        {
            figures[next++].GoLimp();
            scene.Steps(1);
        }
        // The first limp pays one-time costs outside the measurement; later calls take a fresh
        // figure each through next.
        LimpOne();
        Assert.Equal(1, scene.World.OverlapSphere(figures[0].Transform.Position, 0.3f, hits));
        Allocations.AssertNone(LimpOne, "a first limp");

        // Every limb can go limp at once, and they fall as bodies should.
        while (next < figures.Count) figures[next++].GoLimp();
        scene.Steps(10);
        Assert.Equal(Figures * Limbs, CountAttached(figures));
        // Ten steps of 0.02 s under gravity give about -2 m/s.
        Assert.True(figures[^1].GetComponentInChildren<Rigidbody>()!.Velocity.Y < -1f);
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void Room_made_for_shapes_on_a_worker_is_waited_for_by_whatever_touches_the_world_first()
    {
        using (var scene = new PhysicsScene(ground: false))
        {
            // Asked for at the start and not waited for: the layer matrix and the first prepare wait for it
            // instead of racing it.
            scene.World.StartReservingShapes(Figures * Limbs * 2);
            scene.World.IgnoreLayerCollision(1, 2);
            var figures = BuildCrowd(scene);
            scene.World.ApplyPendingChanges();
            scene.Steps(2);
            int next = 0;
            void LimpOne()
            {
                figures[next++].GoLimp();
                scene.Steps(1);
            }
            LimpOne();
            Allocations.AssertNone(LimpOne, "a first limp in a tree grown at the start");
            while (next < figures.Count) figures[next++].GoLimp();
            scene.Steps(10);
            Assert.Equal(Figures * Limbs, CountAttached(figures));
            Assert.Empty(scene.Log.Entries);
        }

        // An engine that goes before the room is made (a start that fails early) waits for it, then goes.
        var engine = new Engine(1, new Logger(new MemoryLogSink()));
        PhysicsWorld.Of(engine).StartReservingShapes(40_000);
        engine.Dispose();
        // After disposal this must still return without throwing.
        PhysicsWorld.Of(engine).FinishReservingShapes();
    }

    [Fact]
    public async Task Jitters_workers_change_in_number_while_other_worlds_step_on_their_own_threads()
    {
        // Each of those steps pauses the workers as it ends; the pool must still see its old workers end.
        using var stop = new CancellationTokenSource();
        var stepping = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            using var scene = new PhysicsScene();
            scene.Box("box", new Vector3(0f, 2f, 0f));
            while (!stop.IsCancellationRequested) scene.Steps(1);
        })).ToArray();
        try
        {
            var resizing = Task.Run(() =>
            {
                // WorkerThreads is shared by all worlds. It goes 3, default, 3, default, 3,
                // default, and so ends on the default that is checked below.
                for (int i = 0; i < 6; i++) PhysicsWorld.WorkerThreads = i % 2 == 0 ? 3 : PhysicsWorld.DefaultWorkerThreads;
            });
            // A pool that hangs loses the race to the 60 s delay and fails the test instead of
            // blocking it.
            Assert.Same(resizing, await Task.WhenAny(resizing, Task.Delay(TimeSpan.FromSeconds(60))));
            Assert.Equal(PhysicsWorld.DefaultWorkerThreads, PhysicsWorld.WorkerThreads);
        }
        finally
        {
            // The stepping loops end only on the cancel, so it must come before the wait, also
            // when an assertion failed.
            stop.Cancel();
            await Task.WhenAll(stepping);
        }
    }

    private static int CountAttached(List<StartsLimbsOff> figures)
    {
        int n = 0;
        foreach (var f in figures)
            foreach (var c in f.GetComponentsInChildren<Collider>(includeInactive: true))
                if (c.AttachedRigidbody is not null) n++;
        return n;
    }
}
