namespace Wreckway.Platform.Physics;

/// <summary>
/// Jitter's worker threads are one pool for the whole process, and the pool takes one batch of work at a
/// time: two worlds on two threads (two engines, as tests run them side by side) must not queue work
/// into it together. Every use of the pool by our worlds goes through this gate.
/// </summary>
internal static class SharedWorkerPool
{
    internal static readonly Lock Gate = new();
}
