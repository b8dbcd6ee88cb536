/*
 * Picks what to run from the first argument: a report by its name or, for anything else,
 * BenchmarkDotNet on the benchmarks of this assembly. Reports that take options get the whole
 * array, so their own options begin at index 1. A report returns straight after its run, so the
 * exit code handling at the end applies to BenchmarkDotNet runs only.
 */
using BenchmarkDotNet.Running;
using Wreckway.Desktop;

namespace Wreckway.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // Frame-by-frame figures (mean, p99, bytes per frame) that BenchmarkDotNet's per-invocation view hides.
        if (args.Length > 0 && args[0] == "--measure-combat")
        {
            for (int i = 0; i < 3; i++) Console.WriteLine(CombatLevelBenchmarks.Measure());
            return;
        }
        if (args.Length > 0 && args[0] == "physics-report") { PhysicsStepReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "pile-report") { PileReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "play-report") { PlayAllocationReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "crowd-report") { CrowdReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "build-report") { BuildReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "bytes-report") { ThreadBytesReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "jitter-tables") { JitterTablesReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "window-bytes") { WindowBytesReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "draw-report") { DrawReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "pool-report") { PoolReport.Run(args); return; }
        if (args.Length > 0 && args[0] == "data-read-report") { DataReadReport.Run(); return; }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        // A benchmark that throws or fails validation fails the run, so CI's dry run catches one that rotted.
        foreach (var summary in summaries)
        {
            // Starts from the errors of the whole summary and adds any single report without
            // success. The exit code is only ever set to 1 here, so a later good summary does not
            // clear an earlier failure.
            bool failed = summary.HasCriticalValidationErrors;
            foreach (var report in summary.Reports) failed |= !report.Success;
            if (failed) Environment.ExitCode = 1;
        }
    }
}
