namespace Wreckway.Platform.Hosting;

/// <summary>Which threads' allocations a <see cref="RunStats"/> counts.</summary>
public enum AllocationScope
{
    /// <summary>Only the thread that runs the frames (exact; what tests read while other tests run beside them).</summary>
    CurrentThread,
    /// <summary>Every thread of the process: the physics workers and any writer in the background too.</summary>
    AllThreads,
}
