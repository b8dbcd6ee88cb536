using System.Diagnostics;
using Wreckway.Platform;

namespace Wreckway.Benchmarks;

/// <summary>
/// Per-step figures that BenchmarkDotNet's per-invocation statistics cannot give: the mean and 99th
/// percentile of single steps of our layer and of raw Jitter, interleaved in one process; our own
/// allocations per step (Jitter's pool growth counted apart); and the cold start of a fresh process,
/// with or without the physics warm-up. Run: <c>dotnet run -c Release --project bench -- physics-report [--cold|--cold-warm]</c>.
/// </summary>
public static class PhysicsStepReport
{
    public static void Run(string[] args)
    {
        if (args.Contains("--cold")) { ColdStart(warm: false); return; }
        if (args.Contains("--cold-warm")) { ColdStart(warm: true); return; }
        PhysicsWarmup.Run();
        foreach (bool deterministic in new[] { true, false })
        {
            Falling(deterministic, rounds: 5);
            Kinematic(deterministic);
        }
    }

    private static void Falling(bool deterministic, int rounds)
    {
        var ours = new List<double>();
        var raw = new List<double>();
        long ourBytes = 0, ourSteps = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var engine = RagdollRoadScene.BuildOurs(false, deterministic, out var world);
            using var rawScene = RagdollRoadScene.BuildRaw(deterministic);
            for (int i = 0; i < 150; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rawScene.StepOnce();
                raw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long jitter = world.JitterAllocatedBytes;
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (i >= 25)
                {
                    ourBytes += GC.GetAllocatedBytesForCurrentThread() - allocated - (world.JitterAllocatedBytes - jitter);
                    ourSteps++;
                }
            }
        }
        Console.WriteLine($"falling, deterministic={deterministic}: ours mean {Mean(ours):F3} ms p99 {P99(ours):F3} ms; raw Jitter mean {Mean(raw):F3} ms p99 {P99(raw):F3} ms; " +
                          $"overhead {(Mean(ours) / Mean(raw) - 1) * 100:F1} %; our bytes per step {(double)ourBytes / ourSteps:F1}");
    }

    private static void Kinematic(bool deterministic)
    {
        using var engine = RagdollRoadScene.BuildOurs(true, deterministic, out var world);
        var times = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            RagdollRoadScene.StepOurs(engine, world);
            if (i >= 100) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"kinematic, deterministic={deterministic}: ours mean {Mean(times):F3} ms p99 {P99(times):F3} ms");
    }

    private static void ColdStart(bool warm)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (warm) PhysicsWarmup.Run();
        double warmMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
        double buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var first = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            RagdollRoadScene.StepOurs(engine, world);
            first.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"cold start, warm-up={warm}: warm-up {warmMs:F1} ms, scene build {buildMs:F1} ms, first step {first[0]:F2} ms, " +
                          $"steps 2-10 mean {first.Skip(1).Take(9).Average():F2} ms, steps 11-60 mean {first.Skip(10).Average():F2} ms");
    }

    private static double Mean(List<double> xs) => xs.Average();

    private static double P99(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }
}
