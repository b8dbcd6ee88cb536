using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Physics;

/// <summary>A physics warm-up running on a worker thread (<see cref="PhysicsWarmup.Start"/>), for the engine that will play after it.</summary>
public sealed class PhysicsWarmupTask
{
    private readonly Task<double> _work;

    internal PhysicsWarmupTask(Task<double> work) => _work = work;

    public bool IsCompleted => _work.IsCompleted;

    /// <summary>
    /// Waits for it to finish; returns the milliseconds it worked. A warm-up that failed is reported and
    /// play goes on without it (only the first steps are slower).
    /// </summary>
    public double Wait(Logger log)
    {
        try
        {
            return _work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"The physics warm-up failed ({e.GetType().Name}: {e.Message}); the first steps of play may be slower.");
            return 0;
        }
    }
}
