using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Tweening;

namespace Wreckway.Benchmarks;

/// <summary>
/// One frame of the tween update with 500 running tweens of the kinds the game uses (moves, shortest-way
/// turns, scales with the default ease, punches, a getter/setter count), all looping so they never end;
/// and the same with 100 looping back-and-forth sequences on top.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Engine _tweensOnly = null!;
    private Engine _withSequences = null!;
    private float _counter;

    [GlobalSetup]
    public void Setup()
    {
        _tweensOnly = Build(sequences: 0);
        _withSequences = Build(sequences: 100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tweensOnly.Dispose();
        _withSequences.Dispose();
    }

    private Engine Build(int sequences)
    {
        var engine = new Engine(1, new Logger());
        engine.Tweens.SetCapacity(500, 312);
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject(engine, "t" + i).Transform;
            switch (i % 5)
            {
                case 0: t.TweenPosition(new Vector3(i, 1, 0), 2f).SetEase(Ease.Linear).SetLoops(-1); break;
                case 1: t.TweenLocalRotation(new Vector3(0, 170, 0), 1.5f).SetEase(Ease.InOutSine).SetLoops(-1); break;
                case 2: t.TweenScale(1.2f, 0.25f).SetLoops(-1); break;
                case 3: t.PunchScale(new Vector3(2f), 1f, 5, 0f).SetLoops(-1); break;
                default: engine.Tweens.To(() => _counter, v => _counter = v, 100f, 3f).SetLoops(-1); break;
            }
        }
        for (int i = 0; i < sequences; i++)
        {
            var t = new GameObject(engine, "s" + i).Transform;
            engine.Tweens.Sequence()
                .Append(t.TweenLocalPosition(new Vector3(0, 0, 2), 0.5f))
                .Append(t.TweenLocalPosition(Vector3.Zero, 0.5f))
                .SetEase(Ease.InOutSine)
                .SetLoops(-1);
        }
        // Tweens start advancing in the frame after they were made; one frame gets them all going.
        engine.RunFrame(1f / 60f);
        return engine;
    }

    [Benchmark]
    public int Advance500Tweens()
    {
        _tweensOnly.Tweens.Update(1f / 60f, 1f / 60f);
        return _tweensOnly.Tweens.LiveTweens;
    }

    [Benchmark]
    public int Advance500TweensAnd100Sequences()
    {
        _withSequences.Tweens.Update(1f / 60f, 1f / 60f);
        return _withSequences.Tweens.LiveSequences;
    }

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new TweenBenchmarks();
        b.Setup();
        int n = b.Advance500Tweens() + b.Advance500TweensAnd100Sequences();
        b.Cleanup();
        return n;
    }
}
