namespace Wreckway.Platform.Timing;

/// <summary>
/// The clock that components read. The host advances it once per frame with the real (unscaled)
/// frame length, so tests drive it by hand. Inside a physics step <see cref="DeltaTime"/> reads as the
/// fixed step and <see cref="Time"/> as the time that step reaches.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private const float SmoothingFactor = 0.2f;

    private float _frameDelta;
    private float _time;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>The scaled frame time, smoothed over recent frames (about the last five).</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Length of a physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled game time since start, in seconds; inside a physics step, the time that step reaches.</summary>
    public float Time => InPhysicsStep ? FixedTime : _time;
    /// <summary>Scaled game time at the end of this frame, also inside a physics step.</summary>
    public float FrameTime => _time;
    public float UnscaledTime { get; private set; }
    /// <summary>Game time that the current (or last) physics step reaches.</summary>
    public float FixedTime { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses it. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>
    /// The longest frame the game clock accepts, in real seconds; a longer one (a stall, a debugger
    /// stop) counts as this long. Unlimited unless the host sets it.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = float.PositiveInfinity;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        SmoothDeltaTime = FrameCount == 0 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * SmoothingFactor;
        _time += _frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    internal void EnterPhysicsStep(float fixedTime) { InPhysicsStep = true; FixedTime = fixedTime; }
    internal void ExitPhysicsStep() => InPhysicsStep = false;
}
