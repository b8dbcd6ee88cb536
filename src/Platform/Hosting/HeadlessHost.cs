using System.Diagnostics;

namespace Wreckway.Platform;

/// <summary>What a run measured; the executable prints it with --stats.</summary>
public sealed class RunStats
{
    private readonly List<double> _simMs = new(4096);

    public int Frames { get; private set; }
    public double WallSeconds { get; internal set; }
    public double SimMsTotal { get; private set; }
    public double RenderMsTotal { get; internal set; }
    public long AllocatedBytes { get; internal set; }

    internal void AddFrame(double simMs)
    {
        Frames++;
        SimMsTotal += simMs;
        _simMs.Add(simMs);
    }

    public double SimMsMean => Frames == 0 ? 0 : SimMsTotal / Frames;

    public double SimMsP99
    {
        get
        {
            if (_simMs.Count == 0) return 0;
            var sorted = _simMs.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }
}

/// <summary>
/// Runs frames of a fixed length as fast as the machine allows, with no window: tests, benchmarks
/// and the executable's --headless mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }
    public float FrameSeconds { get; }
    public RunStats Stats { get; } = new();

    /// <summary>Called before each frame, where a scripted player feeds input.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(Engine);
        long start = Stopwatch.GetTimestamp();
        Engine.RunFrame(FrameSeconds);
        Stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Runs until <paramref name="stop"/> says so or <paramref name="maxSeconds"/> of game time passed.</summary>
    public void Run(float maxSeconds, Func<Engine, bool>? stop = null)
    {
        var wall = Stopwatch.StartNew();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        float end = Engine.Time.Time + maxSeconds - FrameSeconds * 0.5f;
        while (Engine.Time.UnscaledTime < end || (Engine.Time.TimeScale > 0 && Engine.Time.Time < end))
        {
            if (stop is not null && stop(Engine)) break;
            RunFrame();
            if (Engine.Time.UnscaledTime >= end) break;
        }
        Stats.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Stats.WallSeconds += wall.Elapsed.TotalSeconds;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Engine.Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.UnscaledTime >= end) return false;
            RunFrame();
        }
        return true;
    }
}
