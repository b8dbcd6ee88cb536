/*
 * Guards against garbage made while the game runs, both in ordinary frames and when a component
 * type is shown for the first time. Each test builds its objects, runs some frames to warm up, and
 * then passes the action to Allocations.AssertNone. The warm-up is needed because first use has
 * costs of its own, such as compiling methods and growing lists. Both tests share a collection
 * with other measuring tests, so xUnit does not run them in parallel with those.
 */
using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Core;

[Collection(AllocationMeasurements.Name)]
public sealed class FrameAllocationTests
{
    /// <summary>
    /// Does work in three moments, so the update, late update and physics passes are all part of
    /// the measured frame.
    /// </summary>
    private sealed class Mover : Component
    {
        public float Sum;
        protected internal override void OnUpdate() => Sum += Time.DeltaTime;
        protected internal override void OnLateUpdate() => Sum -= Time.DeltaTime * 0.5f;
        protected internal override void OnPhysicsStep() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Time.DeltaTime);
    }

    /// <summary>Takes a pooled object out and puts it back every frame, as effect pools do.</summary>
    private sealed class PoolToggler : Component
    {
        public GameObject Pooled = null!;
        /// <summary>
        /// Flips the state on each update, so activation and deactivation take turns and happen
        /// while the update pass is under way.
        /// </summary>
        protected internal override void OnUpdate() => Pooled.SetActive(!Pooled.ActiveSelf);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// The routine and the repeat start on the first frame, inside the warm-up, so the objects
        /// made for them are not measured.
        /// </summary>
        protected internal override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            Repeat("tick", 0f, 0.05f, Tick);
        }
        private void Tick() => Ticks++;
        /// <summary>
        /// Loops for ever, so one iterator serves all frames, and yielding null creates nothing.
        /// </summary>
        private IEnumerator EveryFrame() { while (true) { Ticks++; yield return null; } }
    }

    // Types no other test uses, each shown for the first time in a round below.
    private sealed class FirstShownA : Component { protected internal override void OnUpdate() { } }
    private sealed class FirstShownB : Component { protected internal override void OnUpdate() { } }
    private sealed class FirstShownC : Component { protected internal override void OnUpdate() { } }
    private sealed class FirstShownD : Component { protected internal override void OnUpdate() { } }

    [Fact]
    public void Showing_a_component_type_for_the_first_time_allocates_nothing_when_it_waited_on_an_inactive_object()
    {
        using var engine = new Engine(1, new Logger(new MemoryLogSink()));
        // A panel built hidden with its scene, as the end panels are, and shown in play.
        var panels = new Queue<GameObject>();
        // One adder per type, because each panel has to bring a component type that has not been
        // shown before.
        foreach (var add in new Action<GameObject>[] { g => g.AddComponent<FirstShownA>(), g => g.AddComponent<FirstShownB>(), g => g.AddComponent<FirstShownC>(), g => g.AddComponent<FirstShownD>() })
        {
            var panel = new GameObject(engine, "panel");
            // Hidden before the component is added. On an active object the component would be
            // active already and its first showing would be lost.
            panel.SetActive(false);
            add(panel);
            panels.Enqueue(panel);
        }
        // Frames pass while the panels are hidden. Whatever the engine prepares for a type must be
        // done by now, since the showing itself may not allocate.
        engine.RunFrames(2);
        // The showing itself, warmed with the first panel.
        panels.Dequeue().SetActive(true);
        engine.RunFrames(2);
        // Each call takes another panel and so another new type. Three are left in the queue, so
        // the action can run three times at most.
        Allocations.AssertNone(() => panels.Dequeue().SetActive(true), "showing a new component type");
    }

    [Fact]
    public void A_warm_frame_of_many_updating_components_allocates_nothing()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        for (int i = 0; i < 2000; i++) new GameObject(engine, "mover").AddComponent<Mover>();
        var pooled = new GameObject(engine, "pooled");
        pooled.AddComponent<Mover>();
        new GameObject(engine, "pool").AddComponent<PoolToggler>(p => p.Pooled = pooled);
        new GameObject(engine, "ticker").AddComponent<Ticker>();
        // Ten frames cover the first frame of each component and several turns of the pooled
        // object in both directions.
        engine.RunFrames(10);

        Allocations.AssertNone(() => engine.RunFrames(100), "a warm frame");
    }
}
