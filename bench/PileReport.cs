using System.Diagnostics;
using System.Globalization;
using Wreckway.Desktop.Hosting;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// A falling pile of 300 ragdolls (1,800 awake bodies, past the worker threshold) stepped in two identical
/// worlds in turn, one on Jitter's workers and one on the calling thread: what the workers save, or cost, at
/// the machine's present load. Per step the wall time and the calling thread's CPU time; both worlds solve in
/// the repeatable order, and their poses are compared at the end.
/// Run: <c>dotnet run -c Release --project bench -- pile-report [steps]</c>.
/// </summary>
public static class PileReport
{
    public static void Run(string[] args)
    {
        int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 120;
        PhysicsWarmup.Run();
        using var onWorkers = RagdollRoadScene.BuildOurs(false, true, out var multi);
        using var alone = RagdollRoadScene.BuildOurs(false, true, out var single);
        multi.Multithreaded = true;
        multi.WorkersFromAwakeBodies = 0;
        single.Multithreaded = false;
        var wall = new double[2][];
        var cpu = new double[2][];
        for (int k = 0; k < 2; k++) { wall[k] = new double[steps]; cpu[k] = new double[steps]; }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        for (int i = 0; i < steps; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                var (engine, world) = k == 0 ? (onWorkers, multi) : (alone, single);
                double c0 = ThreadCpuClock.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                wall[k][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu[k][i] = ThreadCpuClock.Milliseconds() - c0;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load average {load}, {Environment.ProcessorCount} cores, {PhysicsWorld.WorkerThreads} Jitter workers; {steps} steps of a falling pile, first 5 left out; awake bodies at the end {multi.AwakeBodyCount}"));
        Console.WriteLine("| stepped | wall mean ms | wall median | wall p99 | wall max | calling thread's CPU mean ms |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: |");
        for (int k = 0; k < 2; k++)
        {
            var w = wall[k][5..];
            var c = cpu[k][5..];
            double mean = w.Average(), cmean = c.Average();
            Array.Sort(w);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {(k == 0 ? "on the workers" : "on the calling thread")} | {mean:F2} | {w[w.Length / 2]:F2} | {w[(int)(w.Length * 0.99)]:F2} | {w[^1]:F2} | {cmean:F2} |"));
        }
        Console.WriteLine($"poses alike in both worlds: {SamePoses(onWorkers, alone)}");
    }

    private static bool SamePoses(Engine a, Engine b)
    {
        var x = new List<Rigidbody>();
        var y = new List<Rigidbody>();
        a.FindComponents(x);
        b.FindComponents(y);
        if (x.Count != y.Count) return false;
        for (int i = 0; i < x.Count; i++)
            if (x[i].Position != y[i].Position || x[i].Rotation != y[i].Rotation) return false;
        return true;
    }
}
