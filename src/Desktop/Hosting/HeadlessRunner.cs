using System.Diagnostics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Desktop.Hosting;

/// <summary>Runs the game without a window: frames of 1/60 s, as fast as the machine allows.</summary>
internal static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(Engine engine, IAutoPlayer? player, RunLimits limits, FrameStats stats)
    {
        stats.BeginRun(engine);
        while (!limits.Reached(engine))
        {
            player?.BeforeFrame(engine);
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(FrameSeconds);
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0);
        }
        stats.GameSeconds = engine.Time.Time;
        stats.EndRun();
    }
}
