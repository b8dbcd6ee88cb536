
/*
 * Checks the engine's clock: fixed physics steps, time scale, the smoothed frame time and the
 * longest frame allowed. Start gives each test a new engine with a ClockReader, which notes what
 * the clock says inside each step and update. The tests then run frames of chosen lengths and
 * compare the notes with the clock's final values. Start has already run one frame of zero length,
 * so frame counts and update lists include it.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Tests.Core;

public sealed class ClockTests
{
    /// <summary>Records what the clock said in each physics step and update.</summary>
    private sealed class ClockReader : Component
    {
        /// <summary>
        /// The values are noted during the step because the clock shows the fixed step and
        /// InPhysicsStep only while it runs.
        /// </summary>
        public readonly List<(float delta, float time, bool inStep)> Steps = new();
        public readonly List<float> UpdateDeltas = new();
        protected internal override void OnPhysicsStep() => Steps.Add((Time.DeltaTime, Time.Time, Time.InPhysicsStep));
        protected internal override void OnUpdate() => UpdateDeltas.Add(Time.DeltaTime);
    }

    /// <summary>
    /// The caller must dispose the engine it gets.
    /// </summary>
    private static (Engine engine, ClockReader reader) Start()
    {
        var engine = new Engine(0, new Logger(new MemoryLogSink()));
        var reader = new GameObject(engine, "clock").AddComponent<ClockReader>();
        engine.RunFrame(0f); // start it, so the frames below are all counted
        return (engine, reader);
    }

    [Fact]
    public void Physics_steps_are_fixed_accumulated_and_see_the_fixed_step_as_frame_time()
    {
        var (engine, reader) = Start();
        using var _ = engine;
        engine.RunFrame(0.05f); // two steps, 0.01 s carried over
        engine.RunFrame(0.05f); // 0.06: three steps
        Assert.Equal(5, reader.Steps.Count);
        Assert.All(reader.Steps, s => { Assert.Equal(0.02f, s.delta); Assert.True(s.inStep); });
        var times = reader.Steps.Select(s => MathF.Round(s.time, 4)).ToArray();
        // In a step the clock gives the step's own time, a multiple of 0.02, and not the time of
        // the 0.05 s frame around it.
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f, 0.08f, 0.1f }, times);
        // The leading zero comes from the frame that Start ran.
        Assert.Equal(new[] { 0f, 0.05f, 0.05f }, reader.UpdateDeltas);
        Assert.False(engine.Time.InPhysicsStep);
        Assert.Equal(0.1f, engine.Time.Time, 5);
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_steps_and_does_not_snowball()
    {
        var (engine, reader) = Start();
        using var _ = engine;
        // One second is worth 50 steps of 0.02 s, and the number run must equal the cap.
        engine.RunFrame(1f);
        Assert.Equal(Engine.MaxPhysicsStepsPerFrame, reader.Steps.Count);
        reader.Steps.Clear();
        // Time left over from the slow frame must be dropped. If it were kept, this short frame
        // would have to catch up with more than its one step.
        engine.RunFrame(0.02f);
        Assert.Single(reader.Steps);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_zero_pauses_physics_but_not_updates_or_real_time()
    {
        var (engine, reader) = Start();
        using var _ = engine;
        var t = engine.Time;
        t.TimeScale = 0.5f;
        // Four frames make 0.08 s of real time and, at half speed, 0.04 s of game time, which is
        // enough for two physics steps.
        engine.RunFrames(4, 0.02f);
        Assert.Equal(0.04f, t.Time, 5);
        Assert.Equal(0.08f, t.UnscaledTime, 5);
        Assert.Equal(0.01f, t.DeltaTime, 5);
        Assert.Equal(0.02f, t.UnscaledDeltaTime, 5);
        Assert.Equal(2, reader.Steps.Count);

        t.TimeScale = 0f;
        reader.Steps.Clear();
        reader.UpdateDeltas.Clear();
        // Ten paused frames add 0.2 s of real time only: 0.08 + 0.2 = 0.28, while game time stays
        // at 0.04.
        engine.RunFrames(10, 0.02f);
        Assert.Empty(reader.Steps);
        Assert.Equal(10, reader.UpdateDeltas.Count);
        Assert.All(reader.UpdateDeltas, d => Assert.Equal(0f, d));
        Assert.Equal(0.04f, t.Time, 5);
        Assert.Equal(0.28f, t.UnscaledTime, 5);
        // One frame from Start, four at half speed and ten paused.
        Assert.Equal(15, t.FrameCount);

        // A scale of zero is a valid pause but a negative one is refused. The fixed step must be
        // above zero, since steps of no length would never use up the frame's time.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.FixedDeltaTime = 0f);
    }

    [Fact]
    public void The_smoothed_frame_time_follows_a_change_of_pace_gradually()
    {
        var (engine, _) = Start();
        using var __ = engine;
        // Enough equal frames for the smoothed value to settle before the pace changes.
        engine.RunFrames(30, 0.01f);
        Assert.Equal(0.01f, engine.Time.SmoothDeltaTime, 4);
        engine.RunFrame(0.05f);
        float afterOne = engine.Time.SmoothDeltaTime;
        // The upper bound is the midpoint of 0.01 and 0.05: one slow frame must move the value,
        // but less than half the way.
        Assert.InRange(afterOne, 0.011f, 0.03f);
        engine.RunFrames(30, 0.05f);
        Assert.Equal(0.05f, engine.Time.SmoothDeltaTime, 3);
    }

    [Fact]
    public void A_stalled_frame_counts_as_the_maximum_frame_time_when_the_host_sets_one()
    {
        var (engine, _) = Start();
        using var __ = engine;
        engine.Time.MaximumDeltaTime = 0.1f;
        // The limit holds for game time only, and the unscaled time still reports the full 3 s.
        engine.RunFrame(3f);
        Assert.Equal(0.1f, engine.Time.DeltaTime, 5);
        Assert.Equal(3f, engine.Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// Float division can land just below a whole number, as 0.7 s in frames of 1/60 s might, so
    /// rounding down could lose a frame.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f, 300)]
    [InlineData(0.05f, 1f / 60f, 3)]
    [InlineData(0.7f, 1f / 60f, 42)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0f, 0.02f, 0)]
    public void Running_seconds_runs_the_nearest_whole_number_of_frames(float seconds, float frame, int frames)
        => Assert.Equal(frames, Engine.FramesIn(seconds, frame));
}
