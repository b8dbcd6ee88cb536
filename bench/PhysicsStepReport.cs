/*
 * Steps physics scenes through our layer and through raw Jitter, and prints times and byte counts
 * to the console. Run picks one report from the arguments; with no mode named it warms up, makes
 * one unprinted pass and then reports falling and kinematic ragdolls, with determinism off and on.
 * A report builds its own scenes and drops them through using, so none hands state to the next.
 * What carries over is process-wide: code already compiled by the JIT and the worker thread
 * setting. That is why warm-up comes before measuring, why several reports discard early rounds,
 * and why the cold start needs a process of its own.
 */
using System.Diagnostics;
using System.Numerics;
using Wreckway.Desktop.Hosting;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// Per-step figures that BenchmarkDotNet's per-invocation statistics cannot give: the mean and 99th
/// percentile of single steps of our layer and of raw Jitter, interleaved in one process; our own
/// allocations per step (Jitter's pool growth counted apart); and the cold start of a fresh process,
/// with or without the physics warm-up. Run: <c>dotnet run -c Release --project bench -- physics-report [--cold|--cold-warm]</c>.
/// </summary>
public static class PhysicsStepReport
{
    /// <summary>
    /// Modes are tested from top to bottom and the first match returns, so "--cold --sync" runs
    /// only the cold start. "--threads" is read only when no mode matched, and "--multi" only
    /// together with "--breakdown".
    /// </summary>
    public static void Run(string[] args)
    {
        // Both cold modes must leave before the warm-up call further down, or the cold start they
        // measure would already be paid for.
        if (args.Contains("--cold")) { ColdStart(warm: false); return; }
        if (args.Contains("--cold-warm")) { ColdStart(warm: true); return; }
        if (args.Contains("--series")) { Series(); return; }
        if (args.Contains("--raw-variants")) { RawVariants(); return; }
        if (args.Contains("--sync")) { SyncCost(); return; }
        if (args.Contains("--teleport")) { TeleportCost(); return; }
        if (args.Contains("--combat")) { CombatBytes(); return; }
        if (args.Contains("--wrap")) { WrapCost(); return; }
        if (args.Contains("--breakdown")) { Breakdown(args.Contains("--multi")); return; }
        if (args.Contains("--cpu")) { FallingOnOneThread(); return; }
        PhysicsWarmup.Run();
        int threads = 0;
        int at = Array.IndexOf(args, "--threads");
        // A "--threads" with nothing after it is ignored, and zero or a negative number keeps the
        // present setting. Text that is not an integer makes int.Parse throw.
        if (at >= 0 && at + 1 < args.Length) threads = int.Parse(args[at + 1]);
        if (threads > 0) PhysicsWorld.WorkerThreads = threads;
        Console.WriteLine($"Jitter worker threads: {PhysicsWorld.WorkerThreads}");
        // A first pass lets the JIT settle; only the second is reported.
        Falling(false, rounds: 1, print: false);
        foreach (bool deterministic in new[] { false, true })
        {
            Falling(deterministic, rounds: 6);
            Kinematic(deterministic);
        }
    }

    /// <summary>
    /// Steps a raw scene and one of ours in turn, so drift in the machine's load falls on both
    /// alike. A round builds both scenes afresh and therefore replays the same 150 steps from the
    /// drop. Times leave out a scene's first step; byte counts begin at step 25, giving 125 counted
    /// steps a round, or 750 over six rounds.
    /// </summary>
    private static void Falling(bool deterministic, int rounds, bool print = true)
    {
        // Sized up front: a growing list would count as the step's allocation.
        var ours = new List<double>(rounds * 150);
        var raw = new List<double>(rounds * 150);
        long ourBytes = 0, ourSteps = 0, ourAll = 0, rawAll = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var engine = RagdollRoadScene.BuildOurs(false, deterministic, out var world);
            using var rawScene = RagdollRoadScene.BuildRaw(deterministic);
            for (int i = 0; i < 150; i++)
            {
                // Passing true asks for a precise total over all threads, which is slow to gather,
                // so these readings stay outside the timed spans.
                long all0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                rawScene.StepOnce();
                // The first step of a new scene also builds its shapes and joints: it is left out.
                if (i > 0) raw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

                long all1 = GC.GetTotalAllocatedBytes(true);
                // This counter covers the calling thread only. Together with Jitter's own counter,
                // read next, it forms the baseline for our layer's bytes; what worker threads
                // allocate shows up only in the all-threads figures.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long jitter = world.JitterAllocatedBytes;
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                if (i > 0) ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long all2 = GC.GetTotalAllocatedBytes(true);
                if (i >= 25)
                {
                    rawAll += all1 - all0;
                    ourAll += all2 - all1;
                    // What this thread allocated during the step, less the growth of Jitter's
                    // counter over the same step: 5,000 bytes with 4,800 of them Jitter's leaves
                    // 200 for our layer.
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated - (world.JitterAllocatedBytes - jitter);
                    ourBytes += bytes;
                    ourSteps++;
                }
            }
        }
        // ourSteps divides the raw bytes too, since both sums grow in the same steps. The overhead
        // is a ratio of means: 2.2 ms against 2.0 ms prints 10.0 %.
        if (print) Console.WriteLine($"falling, deterministic={deterministic}: ours mean {Mean(ours):F3} ms p99 {P99(ours):F3} ms; raw Jitter mean {Mean(raw):F3} ms p99 {P99(raw):F3} ms; " +
                          $"overhead {(Mean(ours) / Mean(raw) - 1) * 100:F1} %; our bytes per step {(double)ourBytes / ourSteps:F1}; all threads: ours {(double)ourAll / ourSteps:F0} B, raw {(double)rawAll / ourSteps:F0} B");
    }

    /// <summary>
    /// Both scenes stepped on this thread alone, each step timed by the thread's CPU clock: the ratio of
    /// our layer to raw Jitter that a loaded machine cannot move (a thread waiting for a core is not
    /// charged). Six rounds of 150 steps after one to let the JIT settle.
    /// </summary>
    private static void FallingOnOneThread()
    {
        // Fails at once where the clock is missing, because wall time would not give the
        // load-independent ratio this report is for.
        if (!ThreadCpuClock.Available) throw new PlatformNotSupportedException("--cpu needs the thread CPU clock (Linux).");
        PhysicsWarmup.Run();
        // Seven rounds run and round 0 is not printed, which leaves six.
        for (int round = 0; round < 7; round++)
        {
            using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
            // Both sides must stay on this thread: work handed to a worker would not be charged to
            // this thread's clock and would seem free. The raw scene gets the same choice as an
            // argument on each step.
            world.Multithreaded = false;
            using var rawScene = RagdollRoadScene.BuildRaw(true);
            double ours = 0, raw = 0, after = 0;
            for (int i = 0; i < 150; i++)
            {
                double t0 = ThreadCpuClock.Milliseconds();
                rawScene.StepOnce(multithreaded: false);
                // One reading ends the raw step and starts ours, so no time falls between the two
                // spans.
                double t1 = ThreadCpuClock.Milliseconds();
                RagdollRoadScene.StepOurs(engine, world);
                double t2 = ThreadCpuClock.Milliseconds();
                if (i == 0) continue;
                raw += t1 - t0;
                ours += t2 - t1;
                after += world.Timings.After;
            }
            // The sums hold 149 steps, as step 0 was skipped, hence the divisor.
            if (round > 0) Console.WriteLine($"one thread, CPU time: ours {ours / 149:F3} ms, raw Jitter {raw / 149:F3} ms, {ours / raw:F3}x; of ours the write-back and sweep {after / 149:F3} ms (wall)");
        }
    }

    /// <summary>Step times in windows of ten steps, to see where in the fall the cost lies.</summary>
    private static void Series()
    {
        PhysicsWarmup.Run();
        using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
        using var rawScene = RagdollRoadScene.BuildRaw(true);
        // The same two scenes run through all 20 windows, 200 steps in a row, so a later window
        // shows a later moment of the fall. The first window includes the costly first step.
        for (int w = 0; w < 20; w++)
        {
            double ours = 0, raw = 0, jitter = 0, maxRaw = 0, before = 0, after = 0, callbacks = 0;
            for (int i = 0; i < 10; i++)
            {
                long all0 = GC.GetTotalAllocatedBytes(true);
                long t0 = Stopwatch.GetTimestamp();
                rawScene.StepOnce();
                double r = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                raw += r; maxRaw = Math.Max(maxRaw, r);
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                ours += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Timings is read straight after our step, before the next one, to add up that
                // step's split.
                jitter += world.Timings.Jitter; before += world.Timings.Before; after += world.Timings.After; callbacks += world.Timings.Callbacks;
            }
            // The contact count is a snapshot of the raw scene after the window's last step, not
            // an average like the times beside it.
            Console.WriteLine($"steps {w * 10,3}-{w * 10 + 9,3}: raw {raw / 10:F2} (max {maxRaw:F2}) ours {ours / 10:F2} of which Jitter {jitter / 10:F2} before {before / 10:F2} after {after / 10:F2} callbacks {callbacks / 10:F2}; active contacts {rawScene.World.RawData.ActiveContacts.Length}");
        }
    }

    /// <summary>
    /// Where our step's time goes against raw Jitter's, with the transforms written back as world poses
    /// (the default) and with the local poses derived at once, the three scenes stepped in turn.
    /// </summary>
    private static void Breakdown(bool multi)
    {
        PhysicsWarmup.Run();
        for (int round = 0; round < 4; round++)
        {
            using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
            using var eagerEngine = RagdollRoadScene.BuildOurs(false, true, out var eagerWorld);
            // The same threading choice goes to both of our worlds here and to the raw step below;
            // otherwise the ratios would compare thread counts as well as layers.
            world.Multithreaded = multi;
            eagerWorld.Multithreaded = multi;
            eagerWorld.EagerPoseWriteBack = true;
            using var raw = RagdollRoadScene.BuildRaw(true);
            double rawSum = 0;
            var lazy = new StepSplit();
            var eager = new StepSplit();
            for (int i = 0; i < 150; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var v = raw.Car.Velocity;
                // Only the Z velocity is set, to 10, while X and Y are kept: (0.2, -1, 8) becomes
                // (0.2, -1, 10). The car is driven on without cancelling its fall or sideways
                // motion.
                raw.Car.Velocity = new Jitter2.LinearMath.JVector(v.X, v.Y, 10f);
                raw.World.Step(RagdollRoadScene.Step, multi);
                double r = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                double o = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(eagerEngine, eagerWorld);
                double e = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0) continue;
                rawSum += r;
                lazy.Add(o, world.Timings);
                eager.Add(e, eagerWorld.Timings);
            }
            // The first round lets the JIT settle.
            if (round == 0) continue;
            // lazy, eager and rawSum all cover the same 149 steps, so dividing totals gives the
            // ratio of means directly.
            Console.WriteLine($"multi={multi}: raw {rawSum / lazy.Steps:F3} ms; ours {lazy} ({lazy.Total / rawSum:F3}x); ours with the eager write-back {eager} ({eager.Total / rawSum:F3}x)");
        }
    }

    /// <summary>
    /// Sums of our step times and their parts, turned into means per step by ToString, which the
    /// printed line calls through interpolation. At least one Add must come first, or the divisions
    /// by zero print NaN.
    /// </summary>
    private sealed class StepSplit
    {
        public int Steps;
        /// <summary>
        /// Total comes from the caller's stopwatch around the whole step, while the other four come
        /// from the world's own timings, so the parts need not add up to it exactly.
        /// </summary>
        public double Total, Before, Jitter, After, Callbacks;

        public void Add(double ms, PhysicsWorld.StepTimings t)
        {
            Steps++; Total += ms; Before += t.Before; Jitter += t.Jitter; After += t.After; Callbacks += t.Callbacks;
        }

        public override string ToString()
            => $"{Total / Steps:F3} = before {Before / Steps:F3} + jitter {Jitter / Steps:F3} + after {After / Steps:F3} + callbacks {Callbacks / Steps:F3}";
    }

    /// <summary>
    /// Compares the two settings of BuildRaw's second argument on one thread. Both are run within a
    /// round, so slow drift affects them alike. All four rounds are printed, and the first may
    /// still include JIT work.
    /// </summary>
    private static void WrapCost()
    {
        PhysicsWarmup.Run();
        for (int round = 0; round < 4; round++)
        {
            foreach (bool wrap in new[] { false, true })
            {
                using var raw = RagdollRoadScene.BuildRaw(true, wrap);
                var times = new List<double>();
                for (int i = 0; i < 150; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    raw.World.Step(RagdollRoadScene.Step, false);
                    if (i > 0) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                Console.WriteLine($"single-threaded raw, wrapped={wrap}: mean {Mean(times):F2} ms");
            }
        }
    }

    /// <summary>Where the bytes of the combat benchmark's frames come from, as far as physics goes.</summary>
    private static void CombatBytes()
    {
        // A new GUID gives the run its own data folder, so nothing saved by an earlier run can
        // change the level's start.
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-bench", Guid.NewGuid().ToString("N"));
        using var engine = CombatLevelBenchmarks.NewEngine(folder, out var level);
        var world = PhysicsWorld.Of(engine);
        var car = level.Road.Car.GetComponent<Rigidbody>()!;
        // Setting this environment variable to 1 switches KinematicOverlaps off on all
        // rigidbodies, inactive ones included, so the cost of those overlaps can be found by
        // comparing two runs.
        if (Environment.GetEnvironmentVariable("NO_KINEMATIC_OVERLAPS") == "1")
        {
            var all = new List<Rigidbody>();
            engine.FindComponents(all, includeInactive: true);
            foreach (var rb in all) rb.KinematicOverlaps = false;
        }
        // Holds the car at a Z speed of at least 25 before the frame runs: 18 is raised to 25, 30
        // is left alone. Without it, collisions could slow the car and the later frames would
        // measure a quieter scene.
        void Frame() { var v = car.Velocity; if (v.Z < 25) car.Velocity = new Vector3(v.X, v.Y, 25); engine.RunFrame(1f / 60f); }
        // One second of play, 60 frames of 1/60 s, passes unmeasured so that start-up allocations
        // stay out of the figures.
        for (int i = 0; i < 60; i++) Frame();
        using var sampler = new AllocationSampler();
        sampler.Recording = true;
        long total = GC.GetAllocatedBytesForCurrentThread();
        // These counters keep running from before, so their present values are stored and
        // subtracted when printing.
        long jitter = world.JitterAllocatedBytes, layer = world.LayerAllocatedBytes, callbacks = world.CallbackAllocatedBytes;
        int maxOverlaps = 0, maxPairs = 0; long overlaps = 0;
        double callbacksMs = 0, stepMs = 0, jitterMs = 0, beforeMs = 0, afterMs = 0;
        int bodiesAwake = 0; double sweepMs = 0; long swept = 0;
        // 900 frames are 15 seconds of play. The world's per-step figures are collected after
        // every frame, as the next step replaces them.
        for (int i = 0; i < 900; i++)
        {
            Frame();
            maxOverlaps = Math.Max(maxOverlaps, world.OverlapsLastStep);
            maxPairs = Math.Max(maxPairs, world.TriggerPairCount);
            overlaps += world.OverlapsLastStep;
            callbacksMs += world.Timings.Callbacks;
            stepMs += world.Timings.Total;
            jitterMs += world.Timings.Jitter; beforeMs += world.Timings.Before; afterMs += world.Timings.After;
            // Despite its name, this holds the highest BodyCount seen, and it is printed simply as
            // bodies.
            bodiesAwake = Math.Max(bodiesAwake, world.BodyCount);
            sweepMs += world.LastSweepMilliseconds; swept += world.LastSweptBodies;
        }
        // Overlaps are divided by 900.0 and keep their fraction until formatting, but swept bodies
        // use whole-number division: 1,799 swept over the run prints 1.
        Console.WriteLine($"overlaps per step mean {overlaps / 900.0:F0} max {maxOverlaps}, open trigger pairs max {maxPairs}; step {stepMs / 900:F2} ms = before {beforeMs / 900:F3} + Jitter {jitterMs / 900:F3} + after {afterMs / 900:F3} + callbacks {callbacksMs / 900:F3} ms; bodies {bodiesAwake}; kinematic sweep {sweepMs / 900:F3} ms for {swept / 900} bodies");
        // Byte figures are whole-number divisions as well, so under 900 bytes in the whole run
        // prints 0 B. The total covers this thread only.
        Console.WriteLine($"per frame: all {(GC.GetAllocatedBytesForCurrentThread() - total) / 900} B; Jitter {(world.JitterAllocatedBytes - jitter) / 900} B; " +
                          $"physics layer {(world.LayerAllocatedBytes - layer) / 900} B; contact moments {(world.CallbackAllocatedBytes - callbacks) / 900} B");
        // Recording stops before the listing, which allocates strings and sorting buffers of its
        // own.
        sampler.Recording = false;
        lock (sampler.Types)
            foreach (var (type, count) in sampler.Types.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  {count,4} × {type}");
        // Deleting the folder is best effort: an IOException, which includes a missing folder, is
        // ignored, while other exceptions pass through.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>What a transform-driven jump of a simulated body costs (a child of a moving kinematic body jumps every step).</summary>
    private static void TeleportCost()
    {
        PhysicsWarmup.Run();
        using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
        for (int i = 0; i < 60; i++) RagdollRoadScene.StepOurs(engine, world);
        var limbs = new List<Rigidbody>();
        engine.FindComponents(limbs);
        for (int round = 0; round < 3; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Moves bodies 1 to 300 of the list by 1 cm along Z. The list must hold at least 301
            // rigidbodies, or the index throws.
            for (int i = 1; i < 301; i++) limbs[i].Transform.Position += new Vector3(0, 0, 0.01f);
            double set = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            // Has to follow the writes, since it carries the moved transforms into the physics
            // bodies. Timing it apart separates the cost of setting a transform from that of the
            // body's jump.
            world.SyncBodiesInForBenchmark();
            double sync = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            RagdollRoadScene.StepOurs(engine, world);
            // Milliseconds for 300 bodies become microseconds for one: 0.6 ms gives 2.0 µs. The
            // sync time is that of the whole pass, shared out over the 300 moved bodies.
            Console.WriteLine($"300 teleports: transform writes {set * 1000 / 300:F1} µs each, body jumps {sync * 1000 / 300:F1} µs each");
        }
    }

    /// <summary>
    /// The transform sync alone on one thread: reading moved transforms in, and writing the awake bodies'
    /// poses back, once with the local poses derived at once (eager) and once only when asked (lazy);
    /// "then drawn" adds what a renderer reads afterwards, every body's world pose.
    /// </summary>
    private static void SyncCost()
    {
        PhysicsWarmup.Run();
        using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
        world.Multithreaded = false;
        // Ten steps bring the ragdolls into their fall, so the write-back has moving bodies to
        // handle.
        for (int i = 0; i < 10; i++) RagdollRoadScene.StepOurs(engine, world);
        var limbs = new List<Transform>();
        foreach (var root in engine.Roots)
            foreach (var rb in root.GetComponentsInChildren<Rigidbody>()) limbs.Add(rb.Transform);
        // The first rounds run before the JIT has optimised the code: they are not shown.
        for (int round = 0; round < 10; round++)
        {
            // The four calls cover both write-back modes, without and with the reads a renderer
            // would make. Lazy mode puts off deriving local poses, so only the pair with reads
            // shows whether that cost returns when drawing.
            double eager = WriteBack(world, limbs, eagerly: true, read: false), lazy = WriteBack(world, limbs, eagerly: false, read: false);
            double eagerRead = WriteBack(world, limbs, eagerly: true, read: true), lazyRead = WriteBack(world, limbs, eagerly: false, read: true);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++) world.SyncBodiesInForBenchmark();
            double inMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 100;
            if (round >= 4) Console.WriteLine($"bodies {world.BodyCount}: sync out eager {eager:F3} ms, lazy {lazy:F3} ms; then drawn: eager {eagerRead:F3} ms, lazy {lazyRead:F3} ms; sync in {inMs:F3} ms");
        }
        world.EagerPoseWriteBack = false;
    }

    /// <summary>
    /// Mean milliseconds of one write-back pass, taken over 100 passes. It leaves
    /// EagerPoseWriteBack as set here, so the caller has to restore it.
    /// </summary>
    private static double WriteBack(PhysicsWorld world, List<Transform> limbs, bool eagerly, bool read)
    {
        world.EagerPoseWriteBack = eagerly;
        var sum = Vector3.Zero;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 100; i++)
        {
            world.SyncBodiesOutForBenchmark();
            if (!read) continue;
            // Reads the position and rotation of all listed bodies and folds them into a sum, so
            // the reads have a result that is used.
            for (int j = 0; j < limbs.Count; j++) sum += Vector3.Transform(limbs[j].Position, limbs[j].Rotation);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 100;
        // Making the return value depend on the sum keeps the JIT from dropping the reads as dead
        // code. A NaN in a pose turns the time negative, which stands out in the report; without
        // reads the sum stays zero.
        return float.IsNaN(sum.X) ? -ms : ms;
    }

    private static void RawVariants()
    {
        PhysicsWarmup.Run();
        // The columns are determinism, multithreading, persistent threads and solver iterations.
        // Most rows differ from a neighbour in few columns, so compare rows that differ in just
        // one to see what a setting costs.
        foreach (var (det, multi, persistent, iterations) in new[] { (true, true, false, 6), (true, false, false, 6), (true, true, false, 4), (true, false, false, 4), (true, true, true, 4), (false, true, false, 4) })
        {
            var times = new List<double>();
            for (int round = 0; round < 3; round++)
            {
                using var raw = RagdollRoadScene.BuildRaw(det);
                // The second number is two thirds of the first in whole-number arithmetic: 6 gives
                // (6, 4), and 4 gives (4, 2) because 8 / 3 drops its fraction.
                raw.World.SolverIterations = (iterations, iterations * 2 / 3);
                raw.World.ThreadModel = persistent ? Jitter2.World.ThreadModelType.Persistent : Jitter2.World.ThreadModelType.Regular;
                for (int i = 0; i < 150; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    var v = raw.Car.Velocity;
                    raw.World.Step(RagdollRoadScene.Step, multi);
                    // First steps are kept here, unlike in the falling report. Three rounds give
                    // 450 samples, of which the 99th percentile leaves the four largest above it,
                    // so three slow first steps raise the mean more than the p99.
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            Console.WriteLine($"raw det={det} multi={multi} persistent={persistent} iterations={iterations}: mean {Mean(times):F2} p99 {P99(times):F2}");
        }
    }

    /// <summary>
    /// Runs 400 steps and times the last 300, so start-up cost stays out. The list may grow freely
    /// here: a time is taken before it is added, and no bytes are counted.
    /// </summary>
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

    /// <summary>
    /// Meaningful only as the first physics work in the process. Without warm-up, warmMs comes out
    /// near zero and run 1 bears the start-up cost; comparing run 1 with run 2 shows how much of it
    /// is left.
    /// </summary>
    private static void ColdStart(bool warm)
    {
        long t0 = Stopwatch.GetTimestamp();
        if (warm) PhysicsWarmup.Run();
        double warmMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // The same scene twice in this fresh process: the first run pays for the cold start.
        for (int run = 0; run < 2; run++)
        {
            t0 = Stopwatch.GetTimestamp();
            using var engine = RagdollRoadScene.BuildOurs(false, true, out var world);
            // Applies the changes queued while building, so that their cost counts as build time
            // and not as part of step 1.
            world.ApplyPendingChanges();
            double buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var steps = new List<double>();
            for (int i = 0; i < 100; i++)
            {
                t0 = Stopwatch.GetTimestamp();
                RagdollRoadScene.StepOurs(engine, world);
                steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            // Skip counts from zero while the labels count from one: Skip(10).Take(20) covers
            // steps 11 to 30, and Skip(60) the last 40. The slices rely on exactly 100 steps
            // having run.
            Console.WriteLine($"warm-up={warm} ({warmMs:F0} ms), run {run + 1}: build {buildMs:F0} ms; step 1 {steps[0]:F1} ms; " +
                              $"steps 2-10 {steps.Skip(1).Take(9).Average():F1}, 11-30 {steps.Skip(10).Take(20).Average():F1}, 31-60 {steps.Skip(30).Take(30).Average():F1}, 61-100 {steps.Skip(60).Average():F1} ms");
        }
    }

    /// <summary>
    /// Average throws on an empty list, so callers must have kept at least one sample.
    /// </summary>
    private static double Mean(List<double> xs) => xs.Average();

    /// <summary>
    /// Nearest-rank percentile, with no interpolation: 894 samples give 885.06, rounded up to rank
    /// 886, which is index 885. The sort works on a copy and leaves the caller's list in step
    /// order. An empty list ends in index -1 and throws.
    /// </summary>
    private static double P99(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }
}
