using System.Diagnostics;
using System.Globalization;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// What a run measured, for the --stats line. Frame times go into a fixed histogram, so measuring
/// allocates nothing; allocations are counted on the main thread after the first second of frames,
/// so that start-up does not hide what play costs.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 60;
    private const double BucketMs = 0.01;
    private readonly int[] _simHistogram = new int[20_000]; // 0..200 ms in 0.01 ms steps
    private readonly Stopwatch _wall = new();
    private int _gen1Start, _gen2Start;
    private long _allocatedAtWarmUp;
    private long _allocatedAtEnd;

    public int Frames { get; private set; }
    public double SimMsTotal { get; private set; }
    public double RenderMsTotal { get; private set; }
    public double WallSeconds => _wall.Elapsed.TotalSeconds;
    public double GameSeconds { get; set; }
    public int Gen1Collections { get; private set; }
    public int Gen2Collections { get; private set; }

    public void BeginRun()
    {
        _wall.Restart();
        _gen1Start = GC.CollectionCount(1);
        _gen2Start = GC.CollectionCount(2);
        _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AddFrame(double simMs, double renderMs)
    {
        Frames++;
        SimMsTotal += simMs;
        RenderMsTotal += renderMs;
        int bucket = (int)(simMs / BucketMs);
        _simHistogram[Math.Clamp(bucket, 0, _simHistogram.Length - 1)]++;
        if (Frames == WarmUpFrames) _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndRun()
    {
        _wall.Stop();
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        Gen1Collections = GC.CollectionCount(1) - _gen1Start;
        Gen2Collections = GC.CollectionCount(2) - _gen2Start;
    }

    public double SimMsMean => Frames == 0 ? 0 : SimMsTotal / Frames;
    public double RenderMsMean => Frames == 0 ? 0 : RenderMsTotal / Frames;

    /// <summary>Upper edge of the bucket holding the 99th percentile frame.</summary>
    public double SimMsP99
    {
        get
        {
            if (Frames == 0) return 0;
            int rank = (int)Math.Ceiling(Frames * 0.99);
            int seen = 0;
            for (int i = 0; i < _simHistogram.Length; i++)
            {
                seen += _simHistogram[i];
                if (seen >= rank) return (i + 1) * BucketMs;
            }
            return _simHistogram.Length * BucketMs;
        }
    }

    public long AllocatedPerFrame
    {
        get
        {
            int counted = Frames - WarmUpFrames;
            if (counted <= 0) return 0;
            return Math.Max(0, _allocatedAtEnd - _allocatedAtWarmUp) / counted;
        }
    }

    /// <summary>The one summary line, in key=value pairs that scripts read.</summary>
    public string FormatLine(int won, int lost, long money)
    {
        var c = CultureInfo.InvariantCulture;
        double fps = WallSeconds > 0 ? Frames / WallSeconds : 0;
        return string.Create(c,
            $"stats: frames={Frames} game_s={GameSeconds:F2} wall_s={WallSeconds:F2} sim_ms={SimMsMean:F3} sim_p99_ms={SimMsP99:F3} render_ms={RenderMsMean:F3} fps={fps:F1} alloc_per_frame={AllocatedPerFrame} gc1={Gen1Collections} gc2={Gen2Collections} won={won} lost={lost} money={money}");
    }
}
