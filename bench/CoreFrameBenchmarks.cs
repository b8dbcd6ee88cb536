using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Benchmarks;

/// <summary>One whole engine frame with 10,000 components that each have an update moment.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    public const int ComponentCount = 10_000;
    private Engine _engine = null!;
    private readonly List<GameObject> _pooled = new();

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += 90f * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(0, new Logger());
        // A hundred parents of a hundred children each, like a level full of props.
        for (int p = 0; p < ComponentCount / 100; p++)
        {
            var parent = new GameObject(_engine, "group");
            for (int c = 0; c < 100; c++) new GameObject(_engine, "spinner", parent.Transform).AddComponent<Spinner>();
        }
        // A pool of 100 effects with three components each, taken out and put back by the churn benchmark.
        for (int i = 0; i < 100; i++)
        {
            var effect = new GameObject(_engine, "effect");
            effect.AddComponent<Spinner>();
            effect.AddComponent<Spinner>();
            new GameObject(_engine, "part", effect.Transform).AddComponent<Spinner>();
            effect.SetActive(false);
            _pooled.Add(effect);
        }
        _engine.RunFrames(3);
        PoolChurn();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void FrameOfTenThousandUpdates() => _engine.RunFrame(1f / 60f);

    /// <summary>Puts 100 pooled effects (three components each) into play and back, as pools do every frame.</summary>
    [Benchmark]
    public void PoolChurn()
    {
        for (int i = 0; i < _pooled.Count; i++) _pooled[i].SetActive(true);
        for (int i = 0; i < _pooled.Count; i++) _pooled[i].SetActive(false);
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new CoreFrameBenchmarks();
        b.Setup();
        b.FrameOfTenThousandUpdates();
        int updated = b._engine.UpdateCount;
        b.Cleanup();
        return updated;
    }
}
