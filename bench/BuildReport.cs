using System.Globalization;
using System.Runtime.CompilerServices;
using Wreckway.Desktop.Hosting;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// The level build and teardown over many rounds, as main-thread CPU time:
/// <c>dotnet run -c Release --project bench -- build-report [zombies] [rounds]</c> (default 300 zombies,
/// 40 rounds). Each round builds the crowd level, plays two frames and tears it down into an empty scene,
/// first each on a fresh engine after its start-up scene (with a full collection before, so no earlier
/// round's garbage is collected inside it) and then all on one engine, as a run plays level after level.
/// Prints the median, the lower quartile and the least of each, the bytes a build allocates and the
/// collections that fell inside builds, frames and teardowns, and each half's first build: CPU time moves
/// less with the load of a shared machine than the wall clock. Before the rounds the small level is built
/// over and over as the executable does while its window opens (<see cref="LevelBuildWarmup"/>; the flag
/// <c>cold</c> leaves that out, <c>warmup=N</c> builds it N times).
/// </summary>
public static class BuildReport
{
    public static void Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        int zombies = args.Length > 1 ? int.Parse(args[1], c) : 300;
        int rounds = args.Length > 2 ? int.Parse(args[2], c) : 40;
        // "fresh" or "warm" runs only that half, for a profiler to look at one kind of build at a time;
        // "gc" prints each collection and each sampled large allocation as it happens.
        var flags = args.Length > 3 ? args[3].Split(',') : [];
        string only = Array.IndexOf(flags, "fresh") >= 0 ? "fresh" : Array.IndexOf(flags, "warm") >= 0 ? "warm" : "";
        using var gcLog = Array.IndexOf(flags, "gc") >= 0 ? new GcEventLog() : null;
        // "each" prints every round's build and teardown, in the order they ran.
        bool each = Array.IndexOf(flags, "each") >= 0;
        if (!ThreadCpuClock.Available) throw new PlatformNotSupportedException("build-report needs the thread CPU clock (Linux).");
        PhysicsWarmup.Run();
        using var level = new CrowdLevel(zombies);
        // As the executable does while its window opens; "cold" leaves it out, to see what it saves.
        // "warmup=N" builds the small level N times instead of the executable's number.
        int warmupBuilds = LevelBuildWarmup.DefaultBuilds;
        foreach (var f in flags) if (f.StartsWith("warmup=", StringComparison.Ordinal)) warmupBuilds = int.Parse(f["warmup=".Length..], c);
        double warmupMs = Array.IndexOf(flags, "cold") >= 0 ? 0 : LevelBuildWarmup.Run(level.Content, warmupBuilds);
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(string.Create(c, $"{zombies} zombies, {rounds} rounds, load average {load}, {Environment.ProcessorCount} cores; main-thread CPU ms; level warm-up {warmupMs:F0} ms"));
        Console.WriteLine("| engine | build median | p25 | least | mean | teardown median | p25 | least | mean | MB a build | gen0 in rounds | gen2 in rounds | first build |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (bool fresh in new[] { true, false })
        {
            if (only.Length > 0 && only != (fresh ? "fresh" : "warm")) continue;
            var builds = new double[rounds];
            var teardowns = new double[rounds];
            var bytes = new long[rounds];
            var engine = level.NewGame(out int empty);
            int g0 = 0, g2 = 0;
            for (int r = 0; r < rounds; r++)
            {
                if (fresh && r > 0)
                {
                    engine.Dispose();
                    engine = level.NewGame(out empty);
                }
                if (fresh) GC.Collect();
                int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                double start = ThreadCpuClock.Milliseconds();
                Build(engine, level.LevelId);
                builds[r] = ThreadCpuClock.Milliseconds() - start;
                bytes[r] = GC.GetAllocatedBytesForCurrentThread() - before;
                compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
                engine.RunFrames(2);
                start = ThreadCpuClock.Milliseconds();
                TearDown(engine, empty);
                teardowns[r] = ThreadCpuClock.Milliseconds() - start;
                if (gcLog is not null && GC.CollectionCount(0) != gen0) PrintCollection(r, "last in round");
                if (each) Console.WriteLine(string.Create(c, $"  round {r}: build {builds[r]:F1} ms, teardown {teardowns[r]:F1} ms, {bytes[r] / 1e6:F2} MB, {compiled} methods compiled in the build"));
                g0 += GC.CollectionCount(0) - gen0;
                g2 += GC.CollectionCount(2) - gen2;
            }
            engine.Dispose();
            gcLog?.PrintTally();
            // The fresh half's first build is the process's first: the one the executable's first level is.
            double first = builds[0];
            Array.Sort(builds);
            Array.Sort(teardowns);
            Array.Sort(bytes);
            Console.WriteLine(string.Create(c,
                $"| {(fresh ? "fresh" : "one for all")} | {builds[rounds / 2]:F1} | {builds[rounds / 4]:F1} | {builds[0]:F1} | {builds.Average():F1} | {teardowns[rounds / 2]:F1} | {teardowns[rounds / 4]:F1} | {teardowns[0]:F1} | {teardowns.Average():F1} | {bytes[rounds / 2] / 1e6:F2} | {g0} | {g2} | {first:F1} |"));
        }
    }

    private static void PrintCollection(int round, string what)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gen2 = info.GenerationInfo[2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  round {round}: {what} collection #{info.Index} gen{info.Generation}, promoted {info.PromotedBytes / 1e6:F2} MB, gen2 {gen2.SizeBeforeBytes / 1e6:F1} -> {gen2.SizeAfterBytes / 1e6:F1} MB, heap {info.HeapSizeBytes / 1e6:F1} MB"));
    }

    // Apart, so that a profile can tell a build's samples from a teardown's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Build(Engine engine, int level) => engine.Scenes.LoadNow(level);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TearDown(Engine engine, int empty) => engine.Scenes.LoadNow(empty);
}
