using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Core;

[Collection(AllocationMeasurements.Name)]
public sealed class FrameAllocationTests
{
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
        protected internal override void OnUpdate() => Pooled.SetActive(!Pooled.ActiveSelf);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnFirstFrame()
        {
            StartRoutine(EveryFrame());
            Repeat("tick", 0f, 0.05f, Tick);
        }
        private void Tick() => Ticks++;
        private IEnumerator EveryFrame() { while (true) { Ticks++; yield return null; } }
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
        engine.RunFrames(10);

        Allocations.AssertNone(() => engine.RunFrames(100), "a warm frame");
    }
}
