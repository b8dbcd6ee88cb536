using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// Physics steps of the ragdoll road: 300 falling ragdolls and the car through our layer (sync,
/// wheels, callbacks) against the same bodies straight in Jitter, measured in one run; and the road with
/// the ragdolls kinematic, as they stand before anything hits them. Each invocation is 100 steps (2 s)
/// from half a second after the drop, so it covers the fall and the landings.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int StepsPerInvoke = 100;
    private const int StepsBefore = 25;

    private Engine? _engine;
    private PhysicsWorld? _world;
    private RagdollRoadScene.RawScene? _raw;

    [Params(true, false)]
    public bool Deterministic { get; set; }

    [IterationSetup(Target = nameof(OurLayerFalling))]
    public void SetupOursFalling() => SetupOurs(kinematic: false);

    [IterationSetup(Target = nameof(OurLayerKinematic))]
    public void SetupOursKinematic() => SetupOurs(kinematic: true);

    [IterationSetup(Target = nameof(RawJitterFalling))]
    public void SetupRaw()
    {
        _raw = RagdollRoadScene.BuildRaw(Deterministic);
        for (int i = 0; i < StepsBefore; i++) _raw.StepOnce();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        _raw?.Dispose();
        _engine = null;
        _world = null;
        _raw = null;
    }

    private void SetupOurs(bool kinematic)
    {
        _engine = RagdollRoadScene.BuildOurs(kinematic, Deterministic, out var world);
        _world = world;
        for (int i = 0; i < StepsBefore; i++) RagdollRoadScene.StepOurs(_engine, _world);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke, Baseline = true)]
    public void RawJitterFalling()
    {
        for (int i = 0; i < StepsPerInvoke; i++) _raw!.StepOnce();
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void OurLayerFalling()
    {
        for (int i = 0; i < StepsPerInvoke; i++) RagdollRoadScene.StepOurs(_engine!, _world!);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void OurLayerKinematic()
    {
        for (int i = 0; i < StepsPerInvoke; i++) RagdollRoadScene.StepOurs(_engine!, _world!);
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new PhysicsBenchmarks { Deterministic = true };
        b.SetupRaw();
        b.RawJitterFalling();
        b.Cleanup();
        b.SetupOursFalling();
        b.OurLayerFalling();
        int bodies = b._world!.BodyCount;
        b.Cleanup();
        b.SetupOursKinematic();
        b.OurLayerKinematic();
        b.Cleanup();
        return bodies;
    }
}
