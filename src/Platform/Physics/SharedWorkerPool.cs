namespace Wreckway.Platform.Physics;

/// <summary>
/// Jitter's worker threads are one pool for the whole process, and the pool takes one batch of work at a
/// time: two worlds on two threads (two engines, as tests run them side by side) must not queue work
/// into it together. Every use of the pool by our worlds goes through this gate.
/// </summary>
internal static class SharedWorkerPool
{
    internal static readonly Lock Gate = new();

    /// <summary>
    /// Held shared by every step on the calling thread, and alone while the pool changes its number of
    /// workers. Such a step still pauses the pool's workers as it ends, and the pool waits for its old
    /// workers to see it awake and end: a pause in between would leave them asleep and the resize
    /// waiting for good. The steps wait for the resize instead.
    /// </summary>
    internal static readonly ReaderWriterLockSlim Resizing = new(LockRecursionPolicy.NoRecursion);
}
