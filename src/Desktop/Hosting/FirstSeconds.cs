using System.Runtime;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// The simulation time of the first seconds of play, counted from the frame after the first level was
/// built: where a cold start shows as stutter. Reported on the --stats "startup:" line as the frame that
/// built the level, the first frame of play on its own, then the mean and the slowest of the three
/// seconds after it; beside them the time the main thread spent compiling code in the first frame of play
/// and in the three seconds (what a cold start costs that compiling ahead or warming up could take away).
/// </summary>
internal sealed class FirstSeconds
{
    public const int FramesCounted = 180;
    private readonly StartupClock _clock;
    private readonly Func<double> _compileMs;
    private int _frames;
    private double _total, _max, _compiledBefore, _compiledAtPlay;
    private bool _starting, _started;

    /// <summary>Counts the first seconds onto <paramref name="clock"/>; <paramref name="compileMilliseconds"/> reads the main thread's compile time so far.</summary>
    public FirstSeconds(StartupClock clock, Func<double>? compileMilliseconds = null)
    {
        _clock = clock;
        _compileMs = compileMilliseconds ?? MainThreadCompileMilliseconds;
    }

    private static double MainThreadCompileMilliseconds() => JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    /// <summary>Called while the first level is built: this frame is the load's, play starts with the next.</summary>
    public void Start() => _starting = true;

    public void AddFrame(double simMs)
    {
        if (_starting)
        {
            _starting = false;
            _started = true;
            _compiledBefore = _compileMs();
            _clock.Note("load_frame_ms", simMs);
            return;
        }
        if (!_started || _frames > FramesCounted) return;
        if (_frames++ == 0)
        {
            _compiledAtPlay = _compileMs();
            _clock.Note("play_first_ms", simMs);
            _clock.Note("play_first_jit_ms", _compiledAtPlay - _compiledBefore);
            return;
        }
        _total += simMs;
        if (simMs > _max) _max = simMs;
        if (_frames == FramesCounted + 1)
        {
            _clock.Note("play_3s_sim_ms", _total / FramesCounted);
            _clock.Note("play_3s_sim_max_ms", _max);
            _clock.Note("play_3s_jit_ms", _compileMs() - _compiledAtPlay);
        }
    }
}
