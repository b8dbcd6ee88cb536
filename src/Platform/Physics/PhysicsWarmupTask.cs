using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Physics;

/// <summary>A physics warm-up running on a worker thread (<see cref="PhysicsWarmup.Start"/>), for the engine that will play after it.</summary>
public sealed class PhysicsWarmupTask
{
    private readonly TaskCompletionSource<double> _stepped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<double> _work;
    private volatile bool _stopAsked;

    /// <summary>Starts <paramref name="work"/> on a thread of its own; it is handed this task, to see whether it was asked to stop.</summary>
    internal PhysicsWarmupTask(Func<PhysicsWarmupTask, double> work)
        => _work = Task.Factory.StartNew(() => work(this), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public bool IsCompleted => _work.IsCompleted;

    /// <summary>Whether the game is ready to play and waits: the warm-up then ends once what matters most is warm.</summary>
    internal bool StopAsked => _stopAsked;

    internal void AskToStop() => _stopAsked = true;

    /// <summary>The warm-up has taken its last step, after <paramref name="milliseconds"/>; what is left is clearing its scene away.</summary>
    internal void Stepped(double milliseconds) => _stepped.TrySetResult(milliseconds);

    /// <summary>Steps the warm-up took (set by the warm-up as it goes).</summary>
    public int Steps { get; internal set; }

    /// <summary>
    /// Asks it to end as soon as what matters most is warm and waits for its last step (not for its scene to
    /// be cleared away, which goes on beside the game); returns the milliseconds it worked. A warm-up that
    /// failed is reported and play goes on without it (only the first steps are slower).
    /// </summary>
    public double Wait(Logger log)
    {
        AskToStop();
        if (Task.WaitAny(_stepped.Task, _work) == 0) return _stepped.Task.Result;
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
