/*
 * Runs routines and repeating calls on a real engine and checks when they resume, stop and fail.
 * Fixture builds an engine with one Host object, whose update, late update and render moments go
 * to a journal beside the lines the routine bodies write, so one list shows the order within a
 * frame. Frames advances the engine by 0.02 s a frame, and the expected counts rest on that step.
 * Take returns the journal and empties it, so a test must take the lines of one phase before it
 * starts the next.
 */
using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Routines;

namespace Wreckway.Platform.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Has to be set in the configure callback of AddComponent, since the frame methods use it
        /// without a null check.
        /// </summary>
        public Journal Journal = null!;
        protected internal override void OnUpdate() => Journal.Add("update");
        protected internal override void OnLateUpdate() => Journal.Add("late");
    }

    /// <summary>
    /// Hands back an engine that has already run one frame, with an empty journal and the clock at
    /// 0.02 s. The caller owns the fixture and must dispose it, hence the using line at the top of
    /// the tests.
    /// </summary>
    private static (CoreFixture f, Host host) Fixture()
    {
        var f = new CoreFixture();
        var go = new GameObject(f.Engine, "host");
        var host = go.AddComponent<Host>(h => h.Journal = f.Journal);
        f.Engine.Render = _ => f.Journal.Add("render");
        f.Frames();
        f.Journal.Take();
        return (f, host);
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_point_of_the_frame()
    {
        // A null wait resumes between update and late update, an end-of-frame wait after render.
        // The body starts inside StartRoutine, before any frame has run.
        var (f, host) = Fixture();
        using var _ = f;
        IEnumerator Body()
        {
            f.Journal.Add("start");
            yield return null;
            f.Journal.Add("after a frame");
            yield return Wait.EndOfFrame;
            f.Journal.Add("end of frame");
            yield return Wait.EndOfFrame;
            f.Journal.Add("end of next frame");
        }
        var routine = host.StartRoutine(Body());
        Assert.Equal(new[] { "start" }, f.Journal.Take()); // runs at once up to its first wait

        f.Frames();
        Assert.Equal(new[] { "update", "after a frame", "late", "render", "end of frame" }, f.Journal.Take());
        Assert.True(routine.IsRunning);
        // The second end-of-frame wait was asked for at the end of a frame, and it holds until the
        // end of the next one instead of resuming in the same pass.
        f.Frames();
        Assert.Equal(new[] { "update", "late", "render", "end of next frame" }, f.Journal.Take());
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The frame count is 0.5 s divided by the scaled step, rounded up. At scale 2 a frame lasts
    /// 0.04 s, and 0.5 / 0.04 = 12.5 gives 13 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 25)]   // 0.5 s at 0.02 s a frame
    [InlineData(0.5f, 50)] // game time runs at half speed
    [InlineData(2f, 13)]
    public void Waiting_seconds_counts_scaled_game_time(float timeScale, int framesToWake)
    {
        var (f, host) = Fixture();
        using var _ = f;
        f.Engine.Time.TimeScale = timeScale;
        int woke = -1, frame = 0;
        IEnumerator Body() { yield return Wait.Seconds(0.5f); woke = frame; }
        host.StartRoutine(Body());
        // The counter goes up before the frame runs, so woke holds the number of the frame that
        // resumed the body. The limit of 200 turns a wait that never ends into a failed assertion
        // instead of a hang.
        while (woke < 0 && frame < 200) { frame++; f.Frames(); }
        Assert.Equal(framesToWake, woke);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_and_repeating_calls_but_not_real_time_waits()
    {
        var (f, host) = Fixture();
        using var _ = f;
        var woke = new List<string>();
        IEnumerator Scaled() { yield return Wait.Seconds(0.1f); woke.Add("scaled"); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.1f); woke.Add("real"); }
        int calls = 0;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        host.Repeat("tick", 0.05f, 0.05f, () => calls++);

        // Twenty frames are 0.4 s of real time, enough for the 0.1 s real wait, while game time
        // stands still.
        f.Engine.Time.TimeScale = 0f;
        f.Frames(20);
        Assert.Equal(new[] { "real" }, woke);
        Assert.Equal(0, calls);
        Assert.Equal(0f, f.Engine.Time.DeltaTime);

        f.Engine.Time.TimeScale = 1f;
        // Five frames give 0.1 s of game time: the scaled wait ends, and the repeating call falls
        // due at 0.05 s and 0.10 s, which makes two calls. Nothing is owed for the frozen frames.
        f.Frames(5);
        Assert.Equal(new[] { "real", "scaled" }, woke);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_routine_stops_when_its_object_goes_inactive_or_is_destroyed_but_not_when_only_disabled()
    {
        var (f, host) = Fixture();
        using var _ = f;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var routine = host.StartRoutine(Forever());
        host.Enabled = false;
        f.Frames(2);
        // One tick comes from the start itself and one from each of the two frames, so disabling
        // the component did not hold the routine back.
        Assert.Equal(3, ticks);

        // Deactivation ends the routine inside the call, without waiting for a frame.
        host.GameObject.SetActive(false);
        Assert.False(routine.IsRunning);
        host.GameObject.SetActive(true);
        f.Frames(2);
        Assert.Equal(3, ticks); // a stopped routine does not come back with its object

        var second = host.StartRoutine(Forever());
        f.Engine.Destroy(host.GameObject);
        // The destroy takes effect at the end of a frame, so one has to run before the routine is
        // seen to have stopped.
        f.Frames();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (f, host) = Fixture();
        using var _ = f;
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The refused start still returns a routine object, one that is not running, so callers
        // need no null check. The reason goes to the log as a warning.
        var routine = host.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(routine.IsRunning);
        Assert.True(f.Sink.Contains("not started", LogLevel.Warning));
    }

    [Fact]
    public void Routines_nest_and_wait_for_each_other()
    {
        var (f, host) = Fixture();
        using var _ = f;
        // Yielding an enumerator runs it as a nested step of the same routine, whereas yielding a
        // started routine, as Watcher does, waits for that routine to finish.
        IEnumerator Inner() { f.Journal.Add("inner"); yield return null; f.Journal.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); f.Journal.Add("outer after inner"); }
        var outer = host.StartRoutine(Outer());
        IEnumerator Watcher() { yield return outer; f.Journal.Add("watcher"); }
        host.StartRoutine(Watcher());
        f.Frames(3);
        // The frame moments are filtered out because only the order of the routine lines matters
        // here.
        var lines = f.Journal.Take().Where(l => l is not ("update" or "late" or "render")).ToArray();
        Assert.Equal(new[] { "inner", "inner done", "outer after inner", "watcher" }, lines);
    }

    [Fact]
    public void A_failing_routine_is_logged_with_its_object_and_ends_while_others_go_on()
    {
        var (f, host) = Fixture();
        using var _ = f;
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("no fuel gauge"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        f.Frames(3);
        Assert.False(bad.IsRunning);
        // Good ticks once when started and once in each of three frames. It keeps that count
        // although Bad throws in the first of them.
        Assert.Equal(4, other);
        var error = Assert.Single(f.Sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("host", error.ContextName);
        Assert.Contains("no fuel gauge", error.Text);
    }

    [Fact]
    public void A_repeating_call_starts_after_its_delay_repeats_at_its_interval_and_is_cancelled_by_name()
    {
        var (f, host) = Fixture();
        using var _ = f;
        var times = new List<float>();
        int other = 0;
        host.Repeat("decelerate", 0f, 0.1f, () => times.Add(f.Engine.Time.Time));
        host.Repeat("other", 0.3f, 0.3f, () => other++);
        Assert.True(host.IsRepeating("decelerate"));

        // Scheduled at 0.02 s, between frames: the first call comes in the next frame, then every 0.1 s from 0.02.
        f.Frames(21);
        // Later due times count from the scheduled time, not from the late first call: 0.02 + 0.1
        // = 0.12, where counting from 0.04 would give 0.14. Rounding removes the error that builds
        // up in the summed float time.
        Assert.Equal(new[] { 0.04f, 0.12f, 0.22f, 0.32f, 0.42f }, times.Select(t => MathF.Round(t, 3)).ToArray());

        host.CancelRepeating("decelerate");
        Assert.False(host.IsRepeating("decelerate"));
        f.Frames(20);
        Assert.Equal(5, times.Count);
        // Due at 0.32 s and 0.62 s. After 41 frames the clock stands at 0.84 s, short of the third
        // call at 0.92 s.
        Assert.Equal(2, other); // another name is untouched
        Assert.True(host.IsRepeating("other"));
    }

    [Fact]
    public void A_repeating_call_may_cancel_itself_and_stops_with_its_destroyed_owner()
    {
        var (f, host) = Fixture();
        using var _ = f;
        int calls = 0;
        // Cancelling from inside the callback must take effect before the next call, though the
        // runner is in the middle of serving this very entry.
        host.Repeat("slow down", 0f, 0.02f, () => { if (++calls == 3) host.CancelRepeating("slow down"); });
        f.Frames(10);
        Assert.Equal(3, calls);

        int ticks = 0;
        host.Repeat("tick", 0f, 0.02f, () => ticks++);
        host.GameObject.SetActive(false); // repeating calls keep going on an inactive object
        f.Frames(2);
        Assert.True(ticks >= 2);
        f.Engine.Destroy(host.GameObject);
        // Destroy has only been requested at this point, so the count is read before the owner's
        // last frame.
        int beforeDestroy = ticks;
        f.Frames();
        Assert.Equal(beforeDestroy + 1, ticks); // the last frame still runs it; the destroy comes at its end
        f.Frames(3);
        Assert.Equal(beforeDestroy + 1, ticks);
        Assert.False(host.IsRepeating("tick"));
        // An interval of zero is refused with an exception. The call goes to a new, live object,
        // so the check does not lean on the destroyed host.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject(f.Engine).AddComponent<Host>(h => h.Journal = f.Journal).Repeat("x", 0, 0, () => { }));
    }

    [Theory]
    [InlineData(0.1f, 10)]                               // a slow frame makes each call it owes
    [InlineData(0.001f, RoutineRunner.MaxCallsPerFrame)] // but a tiny interval cannot stall the frame
    public void A_slow_frame_makes_the_calls_it_owes_up_to_a_bound(float interval, int calls)
    {
        var (f, host) = Fixture();
        using var _ = f;
        int n = 0;
        host.Repeat("r", interval, interval, () => n++);
        // A single frame of one second owes 1 / 0.1 = 10 calls, or 1000 at an interval of 0.001,
        // where the bound cuts in.
        f.Engine.RunFrame(1f);
        Assert.Equal(calls, n);
        n = 0;
        // Calls cut off by the bound are dropped, not carried over: a frame of one interval makes
        // exactly one call.
        f.Engine.RunFrame(interval);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Destroy_after_seconds_waits_that_much_game_time()
    {
        var (f, host) = Fixture();
        using var _ = f;
        f.Engine.Destroy(host.GameObject, 0.1f);
        // Four frames make 0.08 s, so the object still lives; the fifth reaches 0.1 s and removes
        // it by the end of that frame.
        f.Frames(4);
        Assert.True(host.GameObject.IsAlive);
        f.Frames();
        Assert.False(host.GameObject.IsAlive);
    }
}
