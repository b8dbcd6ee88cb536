
/*
 * Checks the host that runs an engine's frames in a loop without a window, and the statistics it
 * gathers. Run goes on for a number of seconds, RunUntil until a condition holds or time is up,
 * and RunFrames for a given count. Counter and the BeforeFrame hook count the same frames from
 * inside and outside the engine. RunStats is also fed made-up times directly, so that its mean and
 * percentile can be worked out by hand.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;

namespace Wreckway.Platform.Tests.Core;

public sealed class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void The_host_runs_fixed_frames_for_the_asked_seconds_and_measures_them()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        engine.Scenes.Add("start", e => new GameObject(e, "counter").AddComponent<Counter>());
        engine.Scenes.LoadNow(0);
        var counter = engine.FindComponent<Counter>()!;
        var host = new HeadlessHost(engine);
        int fed = 0;
        host.BeforeFrame = _ => fed++;

        int ran = host.Run(5f);

        // Frames last 1/60 s by default, so 5 s make 300.
        Assert.Equal(300, ran);
        Assert.Equal(300, fed);
        Assert.Equal(300, counter.Updates);
        var s = host.Stats;
        Assert.Equal(300, s.Frames);
        Assert.Equal(5.0, s.GameSeconds, 3);
        Assert.Equal(5.0, s.SimulatedSeconds, 3);
        Assert.True(s.WallSeconds > 0);
        Assert.True(s.SimMsP99 >= 0 && s.SimMsP99 <= s.SimMsMax + 1e-9);
        Assert.True(s.FramesPerSecond > 0);
        Assert.Equal(1f / 60f, engine.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_paused_game_still_ends_its_run_and_a_stop_condition_ends_it_early()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        engine.Time.TimeScale = 0f;
        // The run is measured in unscaled time. With game time it would never end while the scale
        // is zero.
        Assert.Equal(60, host.Run(1f));
        Assert.Equal(0, host.Stats.GameSeconds, 6);
        Assert.Equal(1, host.Stats.SimulatedSeconds, 3);

        engine.Time.TimeScale = 1f;
        // The clock stands at 60 frames and the condition first holds at 71, so 11 frames run.
        Assert.Equal(11, host.Run(60f, e => e.Time.FrameCount > 70));
        Assert.True(host.RunUntil(() => engine.Time.FrameCount == 80, 1f));
        // A condition that never holds uses up its 0.5 s, which is 30 frames. The nine frames to
        // 80 and these 30 bring the count to 110.
        Assert.False(host.RunUntil(() => false, 0.5f));
        Assert.Equal(110, engine.Time.FrameCount);
    }

    [Fact]
    public void Frame_statistics_give_the_mean_and_the_99th_percentile_and_keep_drawing_apart()
    {
        var s = new RunStats();
        for (int i = 0; i < 99; i++) s.AddFrame(1.0, 0.5);
        s.AddFrame(40.0, 0.5);
        Assert.Equal(100, s.Frames);
        // (99 * 1 + 40) / 100 = 1.39.
        Assert.Equal(1.39, s.SimMsMean, 6);
        Assert.Equal(0.5, s.RenderMsMean, 6);
        // 99 of the 100 frames took 1 ms, so the one slow frame lies beyond the percentile. Times
        // are grouped in buckets, so the result may be up to one bucket too high.
        Assert.InRange(s.SimMsP99, 1.0, 1.0 + RunStats.BucketMs + 1e-9);
        Assert.Equal(40.0, s.SimMsMax);

        s.AddFrame(40.0);
        Assert.Equal(40.0, s.SimMsP99, 6); // two slow frames out of 101 reach the 99th percentile
    }

    [Fact]
    public void The_render_hook_is_timed_apart_from_the_simulation()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        // The engine has no components, so nearly all of the frame is this sleep. The check asks
        // for 4 ms, not 5, to leave room for timer error.
        engine.Render = _ => Thread.Sleep(5);
        var host = new HeadlessHost(engine);
        host.RunFrames(2);
        Assert.True(host.Stats.RenderMsMean >= 4.0, $"render {host.Stats.RenderMsMean} ms");
        Assert.True(host.Stats.SimMsMean < host.Stats.RenderMsMean);
    }
}
