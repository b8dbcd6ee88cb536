using System.Diagnostics;
using System.Globalization;
using Wreckway.Desktop.Hosting;
using Wreckway.Game.Input;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// The frame figures BenchmarkDotNet's per-invocation view hides, for crowds of each size:
/// <c>dotnet run -c Release --project bench -- crowd-report [--cpu] [sizes...]</c>. For each size the level
/// is driven twice by the built-in player on fresh engines in this process, after the game's own physics
/// warm-up: the first pass is the one a player gets after start, the second is warm. Each line gives the
/// simulation frame's mean and p99, the slowest frame, bytes per frame on every thread, and the build and
/// teardown of the level (measured once more on the warm engine). With <c>--cpu</c> the times are the main
/// thread's CPU time with the physics kept on that thread: figures a loaded machine moves much less.
/// With <c>--worst</c> each pass also lists its slowest frames and what they were made of; <c>--far</c>
/// measures instead what a zombie far from the car costs.
/// </summary>
public static class CrowdReport
{
    public const float DriveSeconds = 30f;

    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        bool cpu = false, worst = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--cpu") cpu = true;
            else if (args[i] == "--worst") worst = true;
            else if (args[i] == "--far") continue;
            else sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (sizes.Count == 0) sizes.AddRange([44, 100, 200, 300, 400]);
        if (cpu && !ThreadCpuClock.Available) throw new PlatformNotSupportedException("--cpu needs the thread CPU clock (Linux).");
        if (args.Contains("--far")) { FarZombies(sizes); return; }
        PhysicsWarmup.Run();
        var c = CultureInfo.InvariantCulture;
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(string.Create(c, $"load average {load}, {Environment.ProcessorCount} cores; {DriveSeconds} s of the drive after the start; {(cpu ? "main-thread CPU time, physics on the main thread" : "wall time")}"));
        Console.WriteLine("| zombies | pass | sim mean ms | sim p99 ms | max ms | B/frame (all threads) | build ms | teardown ms | gen2 in build+teardown |");
        Console.WriteLine("| ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (int zombies in sizes)
        {
            using var level = new CrowdLevel(zombies);
            for (int pass = 1; pass <= 2; pass++)
            {
                using var engine = level.NewGame(out int empty);
                if (cpu) PhysicsWorld.Of(engine).Multithreaded = false;
                var player = new AutoPlayer();
                var start = new HostLoop(engine) { BeforeFrame = player.BeforeFrame };
                CrowdLevel.PlayUntilDriving(start, level.LevelId);

                var stats = new RunStats(AllocationScope.AllThreads);
                var cpuTimes = new RunStats();
                var drive = new HostLoop(engine, new FixedStepFrames(), stats) { BeforeFrame = player.BeforeFrame };
                double cpuSeen = ThreadCpuClock.Milliseconds();
                var physics = PhysicsWorld.Of(engine);
                int stepsSeen = physics.StepCount;
                double before = 0, jitter = 0, after = 0, callbacks = 0, narrow = 0, solve = 0, broad = 0;
                var trace = worst ? new WorstFrames(physics, cpu ? cpuTimes : stats, 4 * Wreckway.Platform.Core.Engine.FramesIn(DriveSeconds, drive.FrameSeconds)) : null;
                drive.FrameEnded += _ =>
                {
                    if (physics.StepCount != stepsSeen)
                    {
                        int n = physics.StepCount - stepsSeen;
                        stepsSeen = physics.StepCount;
                        var t = physics.Timings;
                        before += t.Before * n; jitter += t.Jitter * n; after += t.After * n; callbacks += t.Callbacks * n;
                        var phases = physics.JitterPhases;
                        narrow += phases[1] * n; solve += phases[5] * n; broad += phases[9] * n;
                    }
                    double now = ThreadCpuClock.Milliseconds();
                    cpuTimes.AddFrame(now - cpuSeen);
                    cpuSeen = now;
                    trace?.Record(cpu ? cpuTimes.LastSimMs : stats.LastSimMs);
                };
                var culling = Wreckway.Platform.Animation.AnimationCulling.Of(engine);
                long posed = culling.Posed, skipped = culling.Skipped;
                drive.Run(DriveSeconds);
                int frames = stats.Frames;
                Console.Error.WriteLine(string.Create(c, $"  poses applied {culling.Posed - posed}, skipped {culling.Skipped - skipped}; bodies {physics.BodyCount}; physics per frame: before {before / frames:F3} jitter {jitter / frames:F3} after {after / frames:F3} callbacks {callbacks / frames:F3} ms; in Jitter narrow phase {narrow / frames:F3} solver {solve / frames:F3} broad phase {broad / frames:F3} ms"));
                var times = cpu ? cpuTimes : stats;
                trace?.Print(Console.Error);

                int gen2 = GC.CollectionCount(2);
                double teardownMs = Time(cpu, () => engine.Scenes.LoadNow(empty));
                double buildMs = Time(cpu, () => engine.Scenes.LoadNow(level.LevelId));
                int g2 = GC.CollectionCount(2) - gen2;
                Console.WriteLine(string.Create(c, $"| {zombies} | {(pass == 1 ? "first" : "warm")} | {times.SimMsMean:F3} | {times.SimMsP99:F2} | {times.SimMsMax:F2} | {stats.AllocatedBytesPerFrame} | {buildMs:F1} | {teardownMs:F1} | {g2} |"));
            }
        }
    }

    /// <summary>
    /// What a zombie far from the car costs: the drive started, the car is taken two kilometres back from
    /// the start, out of everyone's reach and sight, and after a second for the camera to follow, two
    /// seconds are timed (main-thread CPU per frame, physics on that thread, the least of five rounds)
    /// on crowds of each size; the difference between sizes, per zombie.
    /// </summary>
    private static void FarZombies(List<int> sizes)
    {
        if (!ThreadCpuClock.Available) throw new PlatformNotSupportedException("--far needs the thread CPU clock (Linux).");
        PhysicsWarmup.Run();
        var c = CultureInfo.InvariantCulture;
        var means = new double[sizes.Count];
        for (int k = 0; k < sizes.Count; k++)
        {
            using var level = new CrowdLevel(sizes[k]);
            double least = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                using var engine = level.NewGame(out _);
                PhysicsWorld.Of(engine).Multithreaded = false;
                var player = new AutoPlayer();
                var loop = new HostLoop(engine) { BeforeFrame = player.BeforeFrame };
                CrowdLevel.PlayUntilDriving(loop, level.LevelId);
                var car = engine.FindWithTag(Wreckway.Game.Content.CarTemplate.PlayerTag) ?? throw new InvalidOperationException("No car.");
                car.Transform.Position -= new System.Numerics.Vector3(0, 0, 2000f);
                loop.Run(1f);
                int frames = Wreckway.Platform.Core.Engine.FramesIn(2f, loop.FrameSeconds);
                double start = ThreadCpuClock.Milliseconds();
                loop.RunFrames(frames);
                least = Math.Min(least, (ThreadCpuClock.Milliseconds() - start) / frames);
            }
            means[k] = least;
            Console.WriteLine(string.Create(c, $"{sizes[k]} zombies, the car out of reach: {least:F4} ms a frame"));
        }
        for (int k = 1; k < sizes.Count; k++)
            Console.WriteLine(string.Create(c, $"{sizes[k - 1]} -> {sizes[k]}: {(means[k] - means[k - 1]) * 1000.0 / (sizes[k] - sizes[k - 1]):F3} µs a frame for each zombie more"));
    }

    private static double Time(bool cpu, Action action)
    {
        double cpuStart = ThreadCpuClock.Milliseconds();
        long start = Stopwatch.GetTimestamp();
        action();
        return cpu ? ThreadCpuClock.Milliseconds() - cpuStart : Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
