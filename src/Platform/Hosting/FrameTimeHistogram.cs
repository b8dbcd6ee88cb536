namespace Wreckway.Platform.Hosting;

/// <summary>
/// Frame times in fixed 0.01 ms buckets (0..1000 ms), so recording a frame allocates nothing and the
/// 99th percentile can be read at any time.
/// </summary>
public sealed class FrameTimeHistogram
{
    /// <summary>Width of one bucket; percentiles are read to this precision.</summary>
    public const double BucketMs = 0.01;
    private const int BucketCount = 100_000;
    private readonly int[] _buckets = new int[BucketCount];

    public int Count { get; private set; }
    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        if (ms < 0) ms = 0;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
        _buckets[Math.Min((int)(ms / BucketMs), BucketCount - 1)]++;
    }

    /// <summary>The 99th percentile: the upper edge of the bucket holding it, never above the slowest frame.</summary>
    public double P99
    {
        get
        {
            if (Count == 0) return 0;
            int rank = (int)Math.Ceiling(Count * 0.99);
            int seen = 0;
            for (int i = 0; i < BucketCount; i++)
            {
                seen += _buckets[i];
                if (seen >= rank) return Math.Min((i + 1) * BucketMs, MaxMs);
            }
            return MaxMs;
        }
    }
}
