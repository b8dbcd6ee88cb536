namespace Wreckway.Desktop.Hosting;

/// <summary>
/// The simulation time of the first seconds of play, counted from the frame after the first level was
/// built: where a cold start shows as stutter. Reported on the --stats "startup:" line as the first
/// frame of play on its own, then the mean and the slowest of the three seconds after it.
/// </summary>
internal sealed class FirstSeconds
{
    public const int FramesCounted = 180;
    private int _frames;
    private double _total, _max;
    private bool _started;

    /// <summary>From the next frame on, frames are counted.</summary>
    public void Start() => _started = true;

    public void AddFrame(double simMs)
    {
        if (!_started || _frames > FramesCounted) return;
        if (_frames++ == 0)
        {
            StartupClock.Note("play_first_ms", simMs);
            return;
        }
        _total += simMs;
        if (simMs > _max) _max = simMs;
        if (_frames == FramesCounted + 1)
        {
            StartupClock.Note("play_3s_sim_ms", _total / FramesCounted);
            StartupClock.Note("play_3s_sim_max_ms", _max);
        }
    }
}
