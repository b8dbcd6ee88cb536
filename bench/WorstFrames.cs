using System.Globalization;
using System.Runtime;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// What the slowest frames of a drive were made of: for every frame the simulation time, the physics
/// steps it took and where their time went, whether they ran on Jitter's workers, the collections and
/// the methods the JIT compiled meanwhile. Recorded into a table sized up front (nothing allocated per
/// frame); <see cref="Print"/> lists the worst frames and sums up those above the 99th percentile.
/// </summary>
internal sealed class WorstFrames
{
    private struct Frame
    {
        public int Index, Steps, Awake, AwakeKinematic, Contacts, NewContacts, Overlaps, Swept, Pairs, Slots;
        public double Narrow, Solve, Broad;
        public double SimMs, PhysicsMs, JitterMs, BeforeMs, AfterMs, CallbacksMs, JitMs;
        public bool OnWorkers;
        public int Gen0, Gen1, Gen2, JitMethods;
    }

    private readonly Frame[] _frames;
    private readonly PhysicsWorld _physics;
    private readonly RunStats _stats;
    private int _count, _steps, _gen0, _gen1, _gen2, _jitMethods;
    private double _jitMs;

    public WorstFrames(PhysicsWorld physics, RunStats stats, int capacity)
    {
        _frames = new Frame[capacity];
        _physics = physics;
        _stats = stats;
        _steps = physics.StepCount;
        TakeCounters(out _gen0, out _gen1, out _gen2, out _jitMethods, out _jitMs);
    }

    private static void TakeCounters(out int gen0, out int gen1, out int gen2, out int jitMethods, out double jitMs)
    {
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        jitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount();
        jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
    }

    /// <summary>Call once a frame, after it was measured.</summary>
    public void Record(double simMs)
    {
        TakeCounters(out int gen0, out int gen1, out int gen2, out int jitMethods, out double jitMs);
        int steps = _physics.StepCount - _steps;
        var t = _physics.Timings;
        if (_count < _frames.Length)
        {
            _physics.CountAwake(out _, out int kinematic, out int contacts);
            _frames[_count] = new Frame
            {
                Index = _count,
                Steps = steps,
                SimMs = simMs,
                Awake = _physics.AwakeBodyCount,
                AwakeKinematic = kinematic,
                Contacts = contacts,
                Overlaps = _physics.OverlapsLastStep,
                Pairs = _physics.CandidatePairs.Pairs,
                Slots = _physics.CandidatePairs.Slots,
                // Jitter's phases: narrow phase (1), solver (5), broad phase (9).
                Narrow = steps * _physics.JitterPhases[1],
                Solve = steps * _physics.JitterPhases[5],
                Broad = steps * _physics.JitterPhases[9],
                Swept = _physics.LastSweptBodies,
                NewContacts = _physics.NewContactsLastStep,
                // With two steps in a frame only the last one's split is known: it stands for both.
                PhysicsMs = steps * t.Total,
                JitterMs = steps * t.Jitter,
                BeforeMs = steps * t.Before,
                AfterMs = steps * t.After,
                CallbacksMs = steps * t.Callbacks,
                OnWorkers = steps > 0 && _physics.LastStepOnWorkers,
                Gen0 = gen0 - _gen0,
                Gen1 = gen1 - _gen1,
                Gen2 = gen2 - _gen2,
                JitMethods = jitMethods - _jitMethods,
                JitMs = jitMs - _jitMs,
            };
            _count++;
        }
        _steps = _physics.StepCount;
        _gen0 = gen0; _gen1 = gen1; _gen2 = gen2; _jitMethods = jitMethods; _jitMs = jitMs;
    }

    public void Print(TextWriter output, int worst = 12)
    {
        var c = CultureInfo.InvariantCulture;
        var frames = _frames.AsSpan(0, _count).ToArray();
        Array.Sort(frames, static (a, b) => b.SimMs.CompareTo(a.SimMs));
        output.WriteLine(string.Create(c, $"  worst frames of {_count} (sim p99 {_stats.SimMsP99:F2} ms):"));
        for (int i = 0; i < Math.Min(worst, frames.Length); i++)
        {
            var f = frames[i];
            output.WriteLine(string.Create(c,
                $"    #{f.Index,5}: sim {f.SimMs,6:F2} ms; {f.Steps} steps{(f.OnWorkers ? " on workers" : "")}: physics {f.PhysicsMs:F2} (before {f.BeforeMs:F2} jitter {f.JitterMs:F2} after {f.AfterMs:F2} callbacks {f.CallbacksMs:F2}; in Jitter narrow {f.Narrow:F2} solve {f.Solve:F2} broad {f.Broad:F2}, pairs {f.Pairs} in {f.Slots} slots); " +
                $"awake {f.Awake} ({f.AwakeKinematic} kinematic), contacts {f.Contacts}, new {f.NewContacts}, overlaps {f.Overlaps}, swept {f.Swept}; gc {f.Gen0}/{f.Gen1}/{f.Gen2}; jit {f.JitMethods} methods {f.JitMs:F1} ms"));
        }
        // Above the 99th percentile: how many had a collection, compiled code, stepped on the workers, or
        // spent most of their time in the physics.
        int top = Math.Max(1, frames.Length / 100), gc = 0, jit = 0, workers = 0, physics = 0, twoSteps = 0;
        double sim = 0, phys = 0;
        for (int i = 0; i < Math.Min(top, frames.Length); i++)
        {
            var f = frames[i];
            sim += f.SimMs; phys += f.PhysicsMs;
            if (f.Gen0 + f.Gen1 + f.Gen2 > 0) gc++;
            if (f.JitMethods > 0) jit++;
            if (f.OnWorkers) workers++;
            if (f.PhysicsMs > f.SimMs / 2) physics++;
            if (f.Steps > 1) twoSteps++;
        }
        output.WriteLine(string.Create(c,
            $"  the worst 1 % ({top} frames, sim {sim / top:F2} ms mean, physics {phys / top:F2}): {gc} with a collection, {jit} compiled code, {workers} stepped on the workers, {twoSteps} took two steps, {physics} were mostly physics"));
    }
}
