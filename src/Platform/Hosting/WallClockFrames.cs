using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// Frames as long as the real time between them, shown by a presenter and paced to at most
/// <see cref="MaxFramesPerSecond"/> (or the lower rate the game asks for through
/// <see cref="Timing.GameTime.TargetFrameRate"/>). A frame that took very long counts as
/// <see cref="MaxFrameSeconds"/>, so a stall does not throw the car off the road. The pacing is our own,
/// sleeping most of the wait in short naps (the presenter polls between them) and spinning the rest, so the time spent drawing can be told from the wait.
/// The time is read from a <see cref="TimeProvider"/> (the system's unless another is given), so a test can
/// drive the frames with a clock of its own.
/// </summary>
public sealed class WallClockFrames : IFrameSource
{
    public const float MaxFrameSeconds = 0.1f;
    private readonly IFramePresenter _presenter;
    private readonly TimeProvider _clock;
    private long _frameStart, _pacingStart;
    private bool _pacing;
    private double _nextFrameAt;

    public WallClockFrames(IFramePresenter presenter, int maxFramesPerSecond = 60, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFramesPerSecond);
        _presenter = presenter;
        MaxFramesPerSecond = maxFramesPerSecond;
        _clock = clock ?? TimeProvider.System;
    }

    public int MaxFramesPerSecond { get; }
    public bool IsOpen => _presenter.IsOpen;
    public float NominalFrameSeconds => 1f / MaxFramesPerSecond;

    public float BeginFrame(Engine engine)
    {
        _presenter.BeforeFrame(engine);
        float seconds;
        long now = _clock.GetTimestamp();
        if (!_pacing)
        {
            // The first frame has no frame before it to measure: it stands for one frame at the cap.
            _pacing = true;
            _pacingStart = now;
            seconds = NominalFrameSeconds;
        }
        else seconds = MathF.Min((float)_clock.GetElapsedTime(_frameStart, now).TotalSeconds, MaxFrameSeconds);
        _frameStart = now;
        return seconds;
    }

    public double FinishFrame(Engine engine) => _presenter.FinishFrame(engine);

    public void WaitForNextFrame(Engine engine)
    {
        int asked = engine.Time.TargetFrameRate;
        double budget = 1.0 / (asked > 0 ? Math.Min(asked, MaxFramesPerSecond) : MaxFramesPerSecond);
        _nextFrameAt += budget;
        double now = PacingSeconds();
        if (_nextFrameAt < now - budget) _nextFrameAt = now; // fell behind: don't try to catch up
        // Short sleeps, so the presenter can poll its devices all through the wait.
        while (_nextFrameAt - PacingSeconds() > 0.0015)
        {
            Thread.Sleep(1);
            _presenter.PollWhileWaiting(engine);
        }
        while (PacingSeconds() < _nextFrameAt) Thread.SpinWait(64);
    }

    private double PacingSeconds() => _clock.GetElapsedTime(_pacingStart).TotalSeconds;
}
