using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>What shows the frames of a <see cref="WallClockFrames"/> source: a window, as the desktop sees it.</summary>
public interface IFramePresenter
{
    /// <summary>False once the player closed it (or it has nothing more to show).</summary>
    bool IsOpen { get; }

    /// <summary>Before a frame: poll the window (its size, its own keys).</summary>
    void BeforeFrame(Engine engine);

    /// <summary>After a frame: present it if the render hook did not; returns the milliseconds that took.</summary>
    double FinishFrame(Engine engine);

    /// <summary>Called about every millisecond while the frames wait for the next one (a window polls its devices).</summary>
    void PollWhileWaiting(Engine engine) { }
}
