namespace Wreckway.Platform;

/// <summary>
/// The clock that components read. The host advances it once per frame with the real (unscaled)
/// frame length; inside a physics step <see cref="DeltaTime"/> reads as the fixed step.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private const float SmoothingFactor = 0.2f;

    private float _frameDelta;

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled game time since start, in seconds.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * MathF.Max(0f, TimeScale);
        SmoothDeltaTime = FrameCount == 0 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * SmoothingFactor;
        Time += _frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    internal void EnterPhysicsStep(float fixedTime) { InPhysicsStep = true; FixedTime = fixedTime; }
    internal void ExitPhysicsStep() => InPhysicsStep = false;
}
