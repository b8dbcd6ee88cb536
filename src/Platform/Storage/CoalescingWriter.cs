namespace Wreckway.Platform.Storage;

/// <summary>The sizes a <see cref="CoalescingWriter{T}"/>'s buffers are made with.</summary>
public static class CoalescingWriter
{
    /// <summary>The room each buffer starts with unless the caller names more.</summary>
    public const int DefaultCapacity = 4096;

    /// <summary>Room for a value of <paramref name="size"/> that may grow to twice that.</summary>
    public static int RoomFor(int size) => Math.Max(DefaultCapacity, 2 * size);
}

/// <summary>
/// Writes the newest of what it is handed on a thread of its own, so that slow work (flushes to disk: a
/// few milliseconds, far more on a busy disk) never holds up a frame. What is handed over while a write
/// runs replaces what was waiting, and only the newest is written next. A write starts as soon as
/// something arrives, so it is done within the time of the write before it (well under 50 ms for a save
/// on a working disk). What is handed over is copied into buffers kept from write to write: handing over
/// allocates nothing once they have grown to its size. The preferences store writes its file with one,
/// the save manager encrypts its record with another.
/// </summary>
public sealed class CoalescingWriter<T> : IDisposable where T : unmanaged
{
    private readonly object _gate = new();
    private readonly Action<ReadOnlySpan<T>> _write;
    private readonly Thread _thread;
    private T[] _pending;
    private int _pendingLength = -1;          // -1: nothing waiting
    private T[] _writing;
    private int _capacity;                    // the size both buffers are kept at
    private bool _busy;
    private bool _stopping;
    private Exception? _failure;
    private Exception? _runBegan;               // the failure that began the newest run of failed writes
    private long _failures;
    private long _failureRuns, _failureRunsTold;
    private long _allocatedBytes;

    /// <param name="write">Does the work with one whole value, on the writer's thread; what it throws is a failure.</param>
    /// <param name="capacity">
    /// The room each buffer starts with: size it from what will be handed over (with room to grow), so
    /// that no hand-over in play has to grow one.
    /// </param>
    public CoalescingWriter(Action<ReadOnlySpan<T>> write, string name, int capacity = CoalescingWriter.DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _write = write;
        _capacity = capacity;
        _pending = new T[capacity];
        _writing = new T[capacity];
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The failure of the newest write that failed, until a later write succeeds.</summary>
    public Exception? Failure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>How many writes have failed so far (a change tells the main thread of a new failure).</summary>
    public long Failures
    {
        get { lock (_gate) return _failures; }
    }

    /// <summary>
    /// The failure that began a run of failed writes the caller has not been told of yet, or null: a disk
    /// that refuses write after write is told once, and again only after a write has succeeded in between.
    /// </summary>
    public Exception? TakeNewFailure()
    {
        lock (_gate)
        {
            if (_failureRuns == _failureRunsTold) return null;
            _failureRunsTold = _failureRuns;
            // What began the run, even if a write has succeeded since: a run is told, never lost.
            return _runBegan;
        }
    }

    /// <summary>Bytes the writer's thread allocated in its writes so far (a warm write allocates none).</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocatedBytes);

    /// <summary>The room each of the two buffers has (or is about to get, on the writer's thread).</summary>
    public int Capacity
    {
        get { lock (_gate) return _capacity; }
    }

    /// <summary>Hands over the newest value; an older one still waiting is dropped.</summary>
    public void Submit(ReadOnlySpan<T> value)
    {
        lock (_gate)
        {
            if (_pending.Length < value.Length)
            {
                _capacity = Math.Max(value.Length, _capacity * 2);
                _pending = new T[_capacity];
            }
            value.CopyTo(_pending);
            _pendingLength = value.Length;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until every file handed over has been written or has failed (at most <paramref name="timeout"/>);
    /// false when the time ran out first.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        bool forever = timeout == Timeout.InfiniteTimeSpan;
        long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_busy || _pendingLength >= 0)
            {
                if (forever) { Monitor.Wait(_gate); continue; }
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (_pendingLength < 0 && !_stopping) Monitor.Wait(_gate);
                if (_pendingLength < 0) return;
                (_pending, _writing) = (_writing, _pending);
                length = _pendingLength;
                _pendingLength = -1;
                _busy = true;
            }
            Exception? failure = null;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                _write(_writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Whatever stopped this write is the caller's to hear of, on its own thread; an exception
                // escaping here would end the program.
                failure = e;
            }
            Interlocked.Add(ref _allocatedBytes, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            lock (_gate)
            {
                // Both buffers grow to the largest value handed over, here on this thread, so that handing
                // over never allocates again once a value of that size has been handed over once.
                if (_writing.Length < _capacity) _writing = new T[_capacity];
                if (_pendingLength < 0 && _pending.Length < _capacity) _pending = new T[_capacity];
                _busy = false;
                if (failure is not null && _failure is null)
                {
                    _failureRuns++;
                    _runBegan = failure;
                }
                _failure = failure;
                if (failure is not null) _failures++;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting, then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
