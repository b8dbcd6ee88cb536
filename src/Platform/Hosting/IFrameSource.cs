using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// Where a <see cref="HostLoop"/> gets its frames: how long each one lasts, what happens around it (a window
/// polled and presented) and how long to wait before the next. <see cref="FixedStepFrames"/> runs frames
/// of one length as fast as the machine allows; <see cref="WallClockFrames"/> paces them by the clock.
/// </summary>
public interface IFrameSource
{
    /// <summary>False once the frames have run out (the window was closed): the loop stops.</summary>
    bool IsOpen { get; }

    /// <summary>The length of a frame at the intended rate, for turning seconds into frames.</summary>
    float NominalFrameSeconds { get; }

    /// <summary>Called before each frame; returns the real seconds the frame stands for.</summary>
    float BeginFrame(Engine engine);

    /// <summary>Called after each frame; returns milliseconds spent drawing outside the engine's render hook.</summary>
    double FinishFrame(Engine engine);

    /// <summary>Called once the frame was measured: waits until the next one is due, if frames are paced.</summary>
    void WaitForNextFrame(Engine engine);
}
