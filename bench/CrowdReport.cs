using System.Globalization;
using Wreckway.Game.Input;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// The frame figures BenchmarkDotNet's per-invocation view hides, for crowds of each size:
/// <c>dotnet run -c Release --project bench -- crowd-report [sizes...]</c>. For each size the level is
/// driven twice by the built-in player on fresh engines in this process, after the game's own physics
/// warm-up: the first pass is the one a player gets after start, the second is warm. Each line gives the
/// simulation frame's mean and p99, the slowest frame, bytes per frame on every thread, and the build and
/// teardown of the level.
/// </summary>
public static class CrowdReport
{
    public const float DriveSeconds = 30f;

    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        for (int i = 1; i < args.Length; i++) sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (sizes.Count == 0) sizes.AddRange([44, 100, 200, 300, 400]);
        PhysicsWarmup.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {Environment.ProcessorCount} cores; {DriveSeconds} s of the drive after the start"));
        Console.WriteLine("| zombies | pass | sim mean ms | sim p99 ms | max ms | B/frame (all threads) | build ms | teardown ms | gen2 in build+teardown |");
        Console.WriteLine("| ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (int zombies in sizes)
        {
            using var level = new CrowdLevel(zombies);
            for (int pass = 1; pass <= 2; pass++)
            {
                using var engine = level.NewGame(out int empty);
                var loop = new HostLoop(engine) { BeforeFrame = new AutoPlayer().BeforeFrame };
                int gen2 = GC.CollectionCount(2);
                CrowdLevel.PlayUntilDriving(loop, level.LevelId);
                var stats = new RunStats(AllocationScope.AllThreads);
                var drive = new HostLoop(engine, new FixedStepFrames(), stats) { BeforeFrame = loop.BeforeFrame };
                drive.Run(DriveSeconds);
                int built = GC.CollectionCount(2) - gen2;
                long down = System.Diagnostics.Stopwatch.GetTimestamp();
                engine.Scenes.LoadNow(empty);
                double teardownMs = System.Diagnostics.Stopwatch.GetElapsedTime(down).TotalMilliseconds;
                // The build, measured alone on the same engine now that everything is compiled.
                long b = System.Diagnostics.Stopwatch.GetTimestamp();
                engine.Scenes.LoadNow(level.LevelId);
                double buildMs = System.Diagnostics.Stopwatch.GetElapsedTime(b).TotalMilliseconds;
                int g2 = GC.CollectionCount(2) - gen2 - built;
                Console.WriteLine(string.Create(c, $"| {zombies} | {(pass == 1 ? "first" : "warm")} | {stats.SimMsMean:F3} | {stats.SimMsP99:F2} | {stats.SimMsMax:F2} | {stats.AllocatedBytesPerFrame} | {buildMs:F1} | {teardownMs:F1} | {g2} |"));
            }
        }
    }
}
