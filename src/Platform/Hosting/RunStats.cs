namespace Wreckway.Platform.Hosting;

/// <summary>
/// What a run measured, for the executable's --stats line. Frame times go into a fixed histogram, so
/// recording a frame allocates nothing and the allocation figure shows only what the game itself costs.
/// </summary>
public sealed class RunStats
{
    /// <summary>Width of one histogram bucket; the 99th percentile is read to this precision.</summary>
    public const double BucketMs = FrameTimeHistogram.BucketMs;
    private readonly FrameTimeHistogram _simTimes = new();

    public int Frames { get; private set; }
    /// <summary>Scaled game time that passed during the measured frames.</summary>
    public double GameSeconds { get; internal set; }
    /// <summary>Real (unscaled) seconds the frames stood for: frames times their length.</summary>
    public double SimulatedSeconds { get; internal set; }
    public double WallSeconds { get; internal set; }
    /// <summary>Milliseconds spent in frames, without the render hook.</summary>
    public double SimMsTotal { get; private set; }
    public double RenderMsTotal { get; private set; }
    public long AllocatedBytes { get; internal set; }
    public int Gen0Collections { get; internal set; }
    public int Gen1Collections { get; internal set; }
    public int Gen2Collections { get; internal set; }

    public double SimMsMean => Frames == 0 ? 0 : SimMsTotal / Frames;
    public double RenderMsMean => Frames == 0 ? 0 : RenderMsTotal / Frames;
    public double SimMsMax => _simTimes.MaxMs;
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;
    public long AllocatedBytesPerFrame => Frames == 0 ? 0 : AllocatedBytes / Frames;

    /// <summary>The 99th-percentile frame time: the upper edge of the bucket holding it, never above the slowest frame.</summary>
    public double SimMsP99 => _simTimes.P99;

    /// <summary>Records one frame: its simulation time and the part of it spent drawing.</summary>
    public void AddFrame(double simMs, double renderMs = 0)
    {
        if (simMs < 0) simMs = 0;
        Frames++;
        SimMsTotal += simMs;
        RenderMsTotal += renderMs;
        _simTimes.Add(simMs);
    }
}
