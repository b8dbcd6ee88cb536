using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>Frames of one fixed length, one after another as fast as the machine allows: tests, benchmarks, --headless.</summary>
public sealed class FixedStepFrames : IFrameSource
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public FixedStepFrames(float frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last a positive time.");
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; }
    public bool IsOpen => true;
    public float NominalFrameSeconds => FrameSeconds;
    public float BeginFrame(Engine engine) => FrameSeconds;
    public double FinishFrame(Engine engine) => 0;
    public void WaitForNextFrame(Engine engine) { }
}
