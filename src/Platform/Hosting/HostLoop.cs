using System.Diagnostics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Hosting;

/// <summary>
/// Drives an engine's frames, for the window, --headless, tests and benchmarks alike: before each frame the
/// input is fed (<see cref="BeforeFrame"/>: the mouse and keyboard, a built-in player or a test script), the
/// frame runs for the length its <see cref="IFrameSource"/> gives, is measured into <see cref="Stats"/>
/// (drawing apart), <see cref="FrameEnded"/> is raised, and the source waits for the next frame if it paces.
/// </summary>
public sealed class HostLoop
{
    public HostLoop(Engine engine, IFrameSource? frames = null, RunStats? stats = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Frames = frames ?? new FixedStepFrames();
        Stats = stats ?? new RunStats();
    }

    /// <summary>A loop of fixed frames of <paramref name="frameSeconds"/>, as fast as the machine allows.</summary>
    public HostLoop(Engine engine, float frameSeconds) : this(engine, new FixedStepFrames(frameSeconds)) { }

    public Engine Engine { get; }
    public IFrameSource Frames { get; }
    public RunStats Stats { get; }

    /// <summary>The length of one frame at the intended rate.</summary>
    public float FrameSeconds => Frames.NominalFrameSeconds;

    /// <summary>Called before each frame, where the input is fed.</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    /// <summary>Raised after each frame was measured (its figures are in <see cref="RunStats.LastSimMs"/>).</summary>
    public event Action<Engine>? FrameEnded;

    /// <summary>Runs one frame.</summary>
    public void RunFrame() => Measure(1, null);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if <paramref name="stop"/> says so before one. Returns the frames run.</summary>
    public int RunFrames(int frames, Func<Engine, bool>? stop = null) => Measure(frames, stop);

    /// <summary>
    /// Runs the frames that fit in <paramref name="seconds"/> at <see cref="FrameSeconds"/> each (counting frames
    /// rather than game time, so a paused game cannot hang the caller), or fewer if <paramref name="stop"/> says so.
    /// </summary>
    public int Run(float seconds, Func<Engine, bool>? stop = null) => Measure(Engine.FramesIn(seconds, FrameSeconds), stop);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        bool met = false;
        Measure(Engine.FramesIn(maxSeconds, FrameSeconds), _ => met = condition());
        return met || condition();
    }

    /// <summary>Runs until <paramref name="stop"/> holds or the frame source closes (the window was closed).</summary>
    public int RunUntilStopped(Func<Engine, bool> stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        return Measure(int.MaxValue, stop);
    }

    private int Measure(int frames, Func<Engine, bool>? stop)
    {
        Stats.Resume(Engine);
        int ran = 0;
        try
        {
            while (ran < frames && Frames.IsOpen)
            {
                if (stop is not null && stop(Engine)) break;
                Step();
                ran++;
            }
        }
        finally
        {
            Stats.Pause();
        }
        return ran;
    }

    private void Step()
    {
        float seconds = Frames.BeginFrame(Engine);
        BeforeFrame?.Invoke(Engine);
        float gameBefore = Engine.Time.Time;
        long start = Stopwatch.GetTimestamp();
        Engine.RunFrame(seconds);
        double frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double renderMs = Engine.LastRenderMilliseconds;
        double presentMs = Frames.FinishFrame(Engine);
        Stats.AddFrame(frameMs - renderMs, renderMs + presentMs, seconds, Engine.Time.Time - gameBefore);
        FrameEnded?.Invoke(Engine);
        Frames.WaitForNextFrame(Engine);
    }
}
