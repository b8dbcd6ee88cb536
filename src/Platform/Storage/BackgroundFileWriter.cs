namespace Wreckway.Platform.Storage;

/// <summary>
/// Writes the preferences file on a thread of its own, so that the flushes to disk (a few milliseconds,
/// far more on a busy disk) never hold up a frame. The main thread hands over the newest file's bytes;
/// bytes handed over while a write is running replace each other, and only the newest is written next.
/// A write starts as soon as bytes arrive, so a persist reaches the disk within the time of the write
/// before it (well under 50 ms on a working disk). The bytes are copied into buffers kept from write to
/// write: handing over allocates nothing once they have grown to the file's size.
/// </summary>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly Action<ReadOnlySpan<byte>> _write;
    private readonly Thread _thread;
    private byte[] _pending = new byte[4096];
    private int _pendingLength = -1;          // -1: nothing waiting
    private byte[] _writing = new byte[4096];
    private bool _busy;
    private bool _stopping;
    private Exception? _failure;
    private long _failures;

    /// <param name="write">Writes one whole file durably (temporary file, flush, renames, folder flush).</param>
    public BackgroundFileWriter(Action<ReadOnlySpan<byte>> write, string name)
    {
        _write = write;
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

    /// <summary>Hands over the newest file; an older one still waiting is dropped.</summary>
    public void Submit(ReadOnlySpan<byte> file)
    {
        lock (_gate)
        {
            if (_pending.Length < file.Length) _pending = new byte[Math.Max(file.Length, _pending.Length * 2)];
            file.CopyTo(_pending);
            _pendingLength = file.Length;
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
            try
            {
                _write(_writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Whatever stopped this write is the saver's to hear of, on its own thread; an exception
                // escaping here would end the program.
                failure = e;
            }
            lock (_gate)
            {
                _busy = false;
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
