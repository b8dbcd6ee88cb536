/*
 * Checks how HostLoop drives an Engine frame by frame, and how RunStats and StatsLine turn frames
 * into figures. The loop tests build an engine, run it for some seconds or frames or until a
 * condition holds, then compare the returned frame count, the engine's time and loop.Stats. Other
 * tests skip the loop and feed chosen frame times straight to AddFrame, so the expected figures
 * can be worked out by hand. Tests that read bytes per frame call Resume first, AddFrame once at
 * the end of each frame, and Pause before reading.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Core;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other. That matters here
/// because an all-threads allocation count takes in whatever other threads allocate during a frame.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class HostLoopTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>A window that closes after a number of frames and says how long presenting took.</summary>
    private sealed class FakeWindow : IFramePresenter
    {
        /// <summary>
        /// Each FinishFrame takes one off, and the window counts as open while this is above zero.
        /// </summary>
        public int FramesLeft = int.MaxValue;
        public int Polled, Presented;
        public double PresentMs;
        public bool IsOpen => FramesLeft > 0;
        public void BeforeFrame(Engine engine) => Polled++;

        /// <summary>
        /// Returns the preset PresentMs instead of measuring anything, so a test knows exactly how
        /// much presenting should add to the render figure.
        /// </summary>
        public double FinishFrame(Engine engine)
        {
            Presented++;
            FramesLeft--;
            return PresentMs;
        }
    }

    private static Engine NewEngine() => new(0, new Logger(new MemoryLogSink()));

    [Fact]
    public void The_loop_runs_fixed_frames_for_the_asked_seconds_and_measures_them()
    {
        using var engine = NewEngine();
        engine.Scenes.Add("start", e => new GameObject(e, "counter").AddComponent<Counter>());
        engine.Scenes.LoadNow(0);
        var counter = engine.FindComponent<Counter>()!;
        var loop = new HostLoop(engine);
        int fed = 0, ended = 0;
        loop.BeforeFrame = _ => fed++;
        loop.FrameEnded += _ => ended++;

        int ran = loop.Run(5f);

        // 5 s at 60 frames a second is 300 frames. The hook before a frame, the event after it and
        // the component's update must each have run once per frame.
        Assert.Equal((300, 300, 300, 300), (ran, fed, ended, counter.Updates));
        var s = loop.Stats;
        Assert.Equal(300, s.Frames);
        Assert.Equal(5.0, s.GameSeconds, 3);
        Assert.Equal(5.0, s.SimulatedSeconds, 3);
        // Wall-clock figures depend on the machine, so they are only checked for sign and for
        // order among themselves.
        Assert.True(s.WallSeconds > 0);
        Assert.True(s.SimMsP99 >= 0 && s.SimMsP99 <= s.SimMsMax + 1e-9);
        Assert.True(s.FramesPerSecond > 0);
        Assert.Equal(1f / 60f, engine.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void A_paused_game_still_ends_its_run_and_a_stop_condition_ends_it_early()
    {
        using var engine = NewEngine();
        var loop = new HostLoop(engine);
        engine.Time.TimeScale = 0f;
        // The length of a run is counted in unscaled time. With a time scale of 0, one second
        // still takes 60 frames, while game time stays at 0 and simulated time reaches 1.
        Assert.Equal(60, loop.Run(1f));
        Assert.Equal(0, loop.Stats.GameSeconds, 6);
        Assert.Equal(1, loop.Stats.SimulatedSeconds, 3);

        engine.Time.TimeScale = 1f;
        // The count stands at 60. Frames 61 to 71 run, because 71 is the first count above 70,
        // which makes 11 frames and not 10.
        Assert.Equal(11, loop.Run(60f, e => e.Time.FrameCount > 70));
        Assert.True(loop.RunUntil(() => engine.Time.FrameCount == 80, 1f));
        // This condition never holds, so the half second runs out after 30 frames and the count
        // goes from 80 to 110.
        Assert.False(loop.RunUntil(() => false, 0.5f));
        Assert.Equal(110, engine.Time.FrameCount);
        Assert.Equal(20, loop.RunUntilStopped(e => e.Time.FrameCount == 130));
    }

    [Fact]
    public void Frame_statistics_give_the_mean_and_the_99th_percentile_and_keep_drawing_apart()
    {
        var s = new RunStats();
        for (int i = 0; i < 99; i++) s.AddFrame(1.0, 0.5);
        s.AddFrame(40.0, 0.5);
        Assert.Equal(100, s.Frames);
        // (99 × 1.0 + 40.0) / 100 = 1.39.
        Assert.Equal(1.39, s.SimMsMean, 6);
        Assert.Equal(0.5, s.RenderMsMean, 6);
        // Sorted by length, the 99th of 100 frames is still a 1 ms one. The percentile may lie
        // above the true time by up to one bucket's width.
        Assert.InRange(s.SimMsP99, 1.0, 1.0 + RunStats.BucketMs + 1e-9);
        Assert.Equal(40.0, s.SimMsMax);

        s.AddFrame(40.0);
        Assert.Equal(40.0, s.SimMsP99, 6); // two slow frames out of 101 reach the 99th percentile
    }

    [Fact]
    public void The_render_hook_is_timed_apart_from_the_simulation()
    {
        using var engine = NewEngine();
        // Long enough that an empty frame's simulation stays shorter even on a machine busy with other tests.
        engine.Render = _ => Thread.Sleep(40);
        engine.RunFrame(1f / 60f); // the first frame compiles the frame's code, which would be timed as simulation
        // Made after the frame above, so its stats hold just the two frames run through the loop.
        var loop = new HostLoop(engine);
        loop.RunFrames(2);
        // The hook sleeps for 40 ms; the 1 ms of slack allows for timer precision.
        Assert.True(loop.Stats.RenderMsMean >= 39.0, $"render {loop.Stats.RenderMsMean} ms");
        Assert.True(loop.Stats.SimMsMean < loop.Stats.RenderMsMean);
    }

    /// <summary>A clock that moves only when read (a tenth of a millisecond a reading) or pushed on.</summary>
    private sealed class SteppingClock : TimeProvider
    {
        public long Ticks;
        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add span.Ticks without
        /// converting.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        /// <summary>
        /// Because every reading moves time on by 0.1 ms, code that waits by rereading this clock
        /// reaches its deadline without real time having to pass.
        /// </summary>
        public override long GetTimestamp() => Ticks += TimeSpan.TicksPerMillisecond / 10;
        public void Advance(TimeSpan span) => Ticks += span.Ticks;
    }

    [Fact]
    public void Wall_clock_frames_last_the_real_time_between_them_capped_and_end_when_the_window_closes()
    {
        using var engine = NewEngine();
        var window = new FakeWindow { FramesLeft = 3, PresentMs = 2.5 };
        var clock = new SteppingClock();
        var loop = new HostLoop(engine, new WallClockFrames(window, maxFramesPerSecond: 60, clock));
        var lengths = new List<float>();
        loop.FrameEnded += e =>
        {
            lengths.Add(e.Time.UnscaledDeltaTime);
            // Pushed from the FrameEnded handler, after the first frame's length is settled, so
            // the 150 ms can only show up in the second frame.
            if (lengths.Count == 1) clock.Advance(TimeSpan.FromMilliseconds(150)); // a stall between the first and second frame
        };

        int ran = loop.RunUntilStopped(_ => false);

        Assert.Equal(3, ran);
        Assert.Equal((3, 3), (window.Polled, window.Presented));
        Assert.Equal(1f / 60f, lengths[0], 5);                    // nothing to measure yet: one frame at the cap
        Assert.Equal(WallClockFrames.MaxFrameSeconds, lengths[1]); // the stall counts as the longest frame
        // The 1 ms margin on either side is worth ten readings of the clock.
        Assert.InRange(lengths[2], 1f / 60f - 0.001f, 1f / 60f + 0.001f); // paced: one frame at the cap, give or take the clock's readings
        Assert.True(loop.Stats.RenderMsMean >= 2.5, "presenting counts as drawing");
        Assert.Equal(0, loop.RunFrames(5)); // a closed window runs no more frames
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_that_loads_a_scene_and_the_next_are_not_play_when_the_stats_know_the_engine(bool knowsTheEngine)
    {
        using var engine = NewEngine();
        byte[]? built = null;
        engine.Scenes.Add("empty", _ => { });
        engine.Scenes.Add("level", e =>
        {
            built = new byte[200_000];
            // Its first-frame moment, in the frame after the load, finishes the level.
            e.Spawn("finisher", g => g.AddComponent<BuildsInItsFirstFrame>());
        });
        engine.Scenes.LoadNow(0);
        var stats = new RunStats(AllocationScope.CurrentThread, RunStats.StartupFrames);

        stats.Resume(knowsTheEngine ? engine : null);
        // After the start-up frames come 100 more. The level is loaded in the one at offset 50,
        // and its finisher allocates in the one at offset 51.
        for (int i = 0; i < RunStats.StartupFrames + 100; i++)
        {
            bool loads = i == RunStats.StartupFrames + 50;
            if (loads) engine.Scenes.Load(1);
            engine.RunFrame(1f / 60f);
            // Frames that allocate end with the thread's buffer handed back, inside a frame left out of play.
            if (loads || i == RunStats.StartupFrames + 51 || i < RunStats.StartupFrames) Allocations.StartFromAnEmptyBuffer();
            stats.AddFrame(0.1);
        }
        stats.Pause();

        // If the level had never been built, zero bytes per frame would prove nothing.
        Assert.NotNull(built);
        // With the engine known, the loading frame and the one after it are left out, so 98 of the
        // 100 frames are play and none of them allocates. Without it, the 200,000 and 100,000
        // bytes are spread over all 100 frames, about 3,000 a frame.
        if (knowsTheEngine)
        {
            Assert.Equal(0, stats.AllocatedBytesPerFrame);
            Assert.Equal((1, 98), (stats.LoadFrames, stats.PlayFrames));
        }
        else Assert.InRange(stats.AllocatedBytesPerFrame, 2_900, 3_300);
    }

    private sealed class BuildsInItsFirstFrame : Component
    {
        public byte[]? Built;
        protected internal override void OnFirstFrame() => Built = new byte[100_000];
    }

    [Fact]
    public void Start_up_frames_and_reported_loading_are_left_out_of_play()
    {
        double loading = 0;
        // LoadingClock gives a running total in milliseconds. It rises from 0 to 30 during the
        // second frame, and that rise is taken off the frame's 31 ms.
        var stats = new RunStats(AllocationScope.CurrentThread, warmUpFrames: 2) { LoadingClock = () => loading };
        stats.Resume();
        _ = new byte[50_000];
        stats.AddFrame(1.0);                     // start-up: its bytes are not play
        loading = 30;
        Allocations.StartFromAnEmptyBuffer();     // inside a frame left out of play
        stats.AddFrame(31.0);                    // a warm-up of 30 ms ran inside this frame
        stats.AddFrame(1.0);
        stats.Pause();

        Assert.Equal(3, stats.Frames);
        // Start-up frames still count towards the mean: 1.0, 31.0 - 30 and 1.0 average to 1.0.
        // Only the play figures below leave them out.
        Assert.Equal(1.0, stats.SimMsMean, 6);
        Assert.Equal(30, stats.LoadingMs, 6);
        Assert.Equal(1, stats.PlayFrames);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
    }

    [Theory]
    [InlineData(AllocationScope.AllThreads)]
    [InlineData(AllocationScope.CurrentThread)]
    public void All_threads_counts_what_a_worker_allocates_in_a_frame(AllocationScope scope)
    {
        var stats = new RunStats(scope);
        stats.Resume();
        for (int i = 0; i < 10; i++)
        {
            var worker = new Thread(() => GC.KeepAlive(new byte[1_000_000]));
            worker.Start();
            // Joining before AddFrame makes sure the worker's million bytes fall inside the frame
            // being recorded.
            worker.Join();
            stats.AddFrame(1.0);
        }
        stats.Pause();

        // Every thread's figure is read without stopping them, so it may be a few KB off at any moment.
        if (scope == AllocationScope.AllThreads) Assert.True(stats.AllocatedBytesPerFrame >= 900_000, $"{stats.AllocatedBytesPerFrame} B");
        else Assert.True(stats.AllocatedBytesPerFrame < 100_000, $"{stats.AllocatedBytesPerFrame} B");
    }

    [Fact]
    public void Recording_frames_allocates_nothing_even_counting_every_thread()
    {
        var stats = new RunStats(AllocationScope.AllThreads);
        stats.Resume();
        // The least of three rounds: the runtime may allocate on this thread once as it recompiles the loop.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The times cycle from 0 to 4.9 ms, so recording is tried over a spread of values and
            // not just one.
            for (int i = 0; i < 10_000; i++) stats.AddFrame(i % 50 * 0.1, 1);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void The_stats_line_has_every_frame_figure_in_order_then_what_others_add()
    {
        var stats = new RunStats();
        for (int i = 0; i < 990; i++) stats.AddFrame(1.0, 2.0, 1 / 60.0, 1 / 60.0);
        for (int i = 0; i < 10; i++) stats.AddFrame(30.0, 2.0, 1 / 60.0, 1 / 60.0);

        Assert.InRange(stats.SimMsP99, 1.0, 1.02);  // the 990th frame is still a fast one
        // (990 × 1.0 + 10 × 30.0) / 1000 = 1.29.
        Assert.InRange(stats.SimMsMean, 1.28, 1.30);
        var line = stats.AppendTo(new StatsLine("stats")).Add("won", 3).Add("lost", 1).Add("money", 1250).ToString();
        // No value on this line holds a space, so splitting on spaces gives one key=value piece
        // per figure, in the order written.
        var keys = line["stats: ".Length..].Split(' ').Select(p => p.Split('=')[0]);
        Assert.Equal(["frames", "game_s", "wall_s", "sim_ms", "sim_p99_ms", "render_ms", "fps", "alloc_per_frame", "gc1", "gc2", "won", "lost", "money"], keys);
        // 1000 frames of 1/60 s make 16.67 s of game time.
        Assert.StartsWith("stats: frames=1000 game_s=16.67 ", line);
        Assert.EndsWith(" won=3 lost=1 money=1250", line);
        Assert.Contains(" render_ms=2.000 ", line);
    }

    /// <summary>
    /// A reader splits the line on spaces, so a bare value with spaces would fall apart into
    /// several pieces. A single word stays unquoted.
    /// </summary>
    [Theory]
    [InlineData("gl", "llvmpipe", "x: gl=llvmpipe")]
    [InlineData("gl", "Mesa llvmpipe (LLVM 15)", "x: gl=\"Mesa llvmpipe (LLVM 15)\"")]
    [InlineData("gl", "", "x: gl=\"\"")]
    public void Texts_on_the_line_are_quoted_when_they_hold_spaces(string key, string value, string expected)
        => Assert.Equal(expected, new StatsLine("x").Add(key, value).ToString());

    /// <summary>
    /// A space in a key would split the entry in two, and an equals sign would end the key early,
    /// so Add refuses such names with an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a=b")]
    public void A_figure_cannot_be_named_so_that_the_line_no_longer_reads(string key)
        => Assert.Throws<ArgumentException>(() => new StatsLine("x").Add(key, 1));
}
