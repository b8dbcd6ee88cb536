using System.Diagnostics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// Runs frames of a fixed length as fast as the machine allows, with no window: tests, benchmarks
/// and the executable's --headless mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last a positive time.");
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }
    public float FrameSeconds { get; }
    public RunStats Stats { get; } = new();

    /// <summary>Called before each frame, where a scripted player feeds input.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    /// <summary>Runs one frame and records its time (the render hook's share apart).</summary>
    public void RunFrame()
    {
        BeforeFrame?.Invoke(Engine);
        float gameBefore = Engine.Time.Time;
        long start = Stopwatch.GetTimestamp();
        Engine.RunFrame(FrameSeconds);
        double totalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double renderMs = Engine.LastRenderMilliseconds;
        Stats.AddFrame(totalMs - renderMs, renderMs);
        Stats.GameSeconds += Engine.Time.Time - gameBefore;
        Stats.SimulatedSeconds += FrameSeconds;
    }

    /// <summary>
    /// Runs the frames that fit in <paramref name="seconds"/> (frames of <see cref="FrameSeconds"/>), or
    /// fewer if <paramref name="stop"/> says so before a frame. Returns the number of frames run. Wall
    /// time, allocations and collections of the run are added to <see cref="Stats"/>.
    /// </summary>
    public int Run(float seconds, Func<Engine, bool>? stop = null)
    {
        int frames = Engine.FramesIn(seconds, FrameSeconds);
        return Measure(frames, stop);
    }

    /// <summary>Runs <paramref name="frames"/> frames (or until <paramref name="stop"/>), measured like <see cref="Run"/>.</summary>
    public int RunFrames(int frames, Func<Engine, bool>? stop = null) => Measure(frames, stop);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = Engine.FramesIn(maxSeconds, FrameSeconds);
        bool met = false;
        Measure(limit, _ => met = condition());
        return met || condition();
    }

    private int Measure(int frames, Func<Engine, bool>? stop)
    {
        var wall = Stopwatch.StartNew();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        int ran = 0;
        while (ran < frames)
        {
            if (stop is not null && stop(Engine)) break;
            RunFrame();
            ran++;
        }
        Stats.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Stats.Gen0Collections += GC.CollectionCount(0) - gen0;
        Stats.Gen1Collections += GC.CollectionCount(1) - gen1;
        Stats.Gen2Collections += GC.CollectionCount(2) - gen2;
        Stats.WallSeconds += wall.Elapsed.TotalSeconds;
        return ran;
    }
}
