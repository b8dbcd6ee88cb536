/*
 * Checks when tweens move, finish, loop, wait and pause, measured in frames of the fixture's
 * engine. Each test starts a tween on a fresh TweenFixture, runs a counted number of frames and
 * compares the value, the callbacks or the handle with what the elapsed time gives. With the
 * default frame of 0.125 s a duration of 0.5 s is exactly four frames, which is why many expected
 * values can be compared without a tolerance.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Starts one tween from inside a component update, which is the case of a tween created while
    /// a frame is running.
    /// </summary>
    private sealed class StartsTweenOnFirstUpdate : Component
    {
        public float Value;
        /// <summary>
        /// -1 means no tween has been started; from the first update on it holds the frame number
        /// and blocks further starts.
        /// </summary>
        public int StartFrame = -1;
        protected internal override void OnUpdate()
        {
            if (StartFrame >= 0) return;
            StartFrame = Time.FrameCount;
            Engine.Tweens.To(() => Value, v => Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_started_in_an_update_moves_from_the_next_frame_and_lands_exactly_on_its_end()
    {
        using var f = new TweenFixture();
        var c = f.Box.AddComponent<StartsTweenOnFirstUpdate>();
        // The tween is created during this frame, so Value is still 0 afterwards; the next frame
        // adds 0.125 / 0.5 = 0.25.
        f.Frames(1);
        Assert.Equal(0f, c.Value);
        f.Frames(1);
        Approx.Equal(0.25f, c.Value);
        f.Frames(3);
        Assert.Equal(1f, c.Value);
        Assert.Equal(0, f.Tweens.LiveTweens);
    }

    /// <summary>
    /// 1/60 has no exact float form, so thirty summed steps need not equal 0.5 exactly. Completion
    /// must still fall in frame 30, not one frame later, and the ten extra frames would reveal a
    /// second call.
    /// </summary>
    [Fact]
    public void Completion_runs_once_in_the_frame_the_end_is_reached_even_with_frames_of_1_60_s()
    {
        using var f = new TweenFixture();
        float value = 0f;
        var completedAt = new List<int>();
        f.Tweens.To(() => value, v => value = v, 3f, 0.5f).OnComplete(() => completedAt.Add(f.Engine.Time.FrameCount));
        f.Frames(40, 1f / 60f);
        Assert.Equal(new[] { 30 }, completedAt);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_has_passed()
    {
        using var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(1, 0, 0);
        f.T.TweenLocalPosition(new Vector3(3, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        // Moves the object after the tween is made but before its delay ends. Halfway from 2 to 3
        // is 2.5, while a start read at creation would give 2, halfway from 1 to 3.
        f.T.LocalPosition = new Vector3(2, 0, 0);
        f.Frames(2);
        Approx.Equal(new Vector3(2, 0, 0), f.T.LocalPosition);
        // The start is read when the delay ends, not when the tween was made.
        f.Frames(2);
        Approx.Equal(new Vector3(2.5f, 0, 0), f.T.LocalPosition);
        f.Frames(2);
        Approx.Equal(new Vector3(3, 0, 0), f.T.LocalPosition);
    }

    /// <summary>
    /// A loop takes four frames. The frame that ends one of the first two loops already shows the
    /// next loop's start, 0, so the end value 1 appears only when the third loop finishes in frame
    /// 12. Frame 13 shows that the value then stays.
    /// </summary>
    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_a_loop_count_ends_the_tween()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int completed = 0;
        var tween = f.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed++);
        var seen = new List<float>();
        for (int i = 0; i < 13; i++) { f.Frames(1); seen.Add(value); }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f }, seen);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Infinite_loops_never_complete()
    {
        using var f = new TweenFixture();
        float value = 0f;
        bool completed = false;
        var tween = f.Tweens.To(() => value, v => value = v, 1f, 0.25f).SetLoops(-1).OnComplete(() => completed = true);
        f.Frames(200);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // 200 frames of 0.125 s make 25 s, which is 100 loops of 0.25 s.
        Assert.Equal(200 * TweenFixture.Frame / 0.25f, tween.CompletedLoops);
    }

    [Fact]
    public void A_frame_longer_than_several_loops_keeps_the_loop_count_honest()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int completed = 0;
        f.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetLoops(4).OnComplete(() => completed++);
        f.Frames(1);
        // The four loops need 0.4 s in total, so this single 10 s step jumps over the remaining
        // ones. Completion must still be reported once, with the value on its end.
        f.Frames(1, 10f);
        Assert.Equal(1, completed);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(4f, 2f, 2f)]      // 4 units at 2 units per second
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(0f, 3f, 0f)]      // nothing to travel: done at once
    public void A_speed_based_tween_takes_distance_over_speed(float distance, float speed, float expectedSeconds)
    {
        using var f = new TweenFixture();
        // SetSpeedBased makes the second argument a speed in units per second, so the duration
        // depends on the distance.
        var tween = f.T.TweenPosition(new Vector3(distance, 0, 0), speed).SetSpeedBased().SetEase(Ease.Linear);
        f.Frames(1);
        // The duration is read after one frame, when the tween has started. With no distance the
        // tween is already over by then, and 0 stands in for its duration.
        Approx.Equal(expectedSeconds, tween.IsActive ? tween.Duration : 0f);
        f.Engine.RunSeconds(expectedSeconds);
        Approx.Equal(new Vector3(distance, 0, 0), f.T.Position);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// For rotations the distance is the angle: 90 degrees at 45 per second take 2 s, and eight
    /// frames (1 s) turn half of it.
    /// </summary>
    [Fact]
    public void A_speed_based_rotation_turns_at_degrees_per_second()
    {
        using var f = new TweenFixture();
        var tween = f.T.TweenLocalRotation(new Vector3(0, 90, 0), 45f).SetSpeedBased().SetEase(Ease.Linear);
        f.Frames(8);
        Approx.Equal(2f, tween.Duration, 1e-3f);
        Approx.Equal(45f, Rotations.Angle(Quaternion.Identity, f.T.LocalRotation), 0.05f);
    }

    /// <summary>
    /// Frame numbers go on counting while the time scale is 0. The unscaled call is due after four
    /// frames, at frame 4; the scaled one gathers no time until frame 24 and needs four more, which
    /// gives frame 28.
    /// </summary>
    [Fact]
    public void Delayed_calls_on_unscaled_time_run_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        using var f = new TweenFixture();
        f.Engine.Time.TimeScale = 0f;
        var calls = new List<string>();
        f.Tweens.DelayedCall(0.5f, () => calls.Add("unscaled@" + f.Engine.Time.FrameCount), unscaledTime: true);
        f.Tweens.DelayedCall(0.5f, () => calls.Add("scaled@" + f.Engine.Time.FrameCount));
        f.Frames(3);
        Assert.Empty(calls);
        f.Frames(1);
        Assert.Equal(new[] { "unscaled@4" }, calls);
        f.Frames(20);
        Assert.Equal(new[] { "unscaled@4" }, calls);
        f.Engine.Time.TimeScale = 1f;
        f.Frames(4);
        Assert.Equal(new[] { "unscaled@4", "scaled@28" }, calls);
    }

    [Fact]
    public void A_tween_on_unscaled_time_moves_while_the_game_is_paused_by_the_time_scale()
    {
        using var f = new TweenFixture();
        f.Engine.Time.TimeScale = 0f;
        f.T.TweenScale(2f, 0.25f).UseUnscaledTime();
        f.T.TweenPosition(new Vector3(5, 0, 0), 0.25f);
        // Three frames exceed both durations of 0.25 s, so the untouched position is due to the
        // time scale and not to a short run.
        f.Frames(3);
        Approx.Equal(new Vector3(2), f.T.LocalScale);
        Approx.Equal(Vector3.Zero, f.T.Position);
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes_where_it_was()
    {
        using var f = new TweenFixture();
        float value = 0f;
        var tween = f.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        f.Frames(1);
        tween.Pause();
        // Five frames are longer than the whole tween; had time gone on during the pause, the
        // value would have left 0.25.
        f.Frames(5);
        Approx.Equal(0.25f, value);
        tween.Play();
        f.Frames(1);
        Approx.Equal(0.5f, value);
    }

    [Fact]
    public void Whole_number_tweens_truncate_toward_zero_and_end_exactly()
    {
        using var f = new TweenFixture();
        int count = 0;
        var shown = new List<int>();
        // The raw values are 1.75, 3.5, 5.25 and 7. Truncation shows 1, 3, 5, 7, where rounding
        // would show 2 first.
        f.Tweens.To(() => count, v => count = v, 7, 0.5f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(count));
        f.Frames(4);
        Assert.Equal(new[] { 1, 3, 5, 7 }, shown);

        // Near this size neighbouring floats lie 128 apart, far more than the distance of 3, so
        // the exact integer end is worth checking on its own.
        int big = 2_000_000_000 - 3;
        f.Tweens.To(() => big, v => big = v, 2_000_000_000, 0.25f);
        f.Frames(2);
        Assert.Equal(2_000_000_000, big);
    }

    [Fact]
    public void From_shows_the_given_start_at_once_and_plays_to_the_current_value()
    {
        using var f = new TweenFixture();
        f.T.LocalScale = new Vector3(1.5f);
        // From without an argument swaps the ends: the given 3 is written at once and the tween
        // plays back to the 1.5 found on the object.
        f.T.TweenScale(new Vector3(3f), 0.75f).SetEase(Ease.InQuart).From();
        Approx.Equal(new Vector3(3f), f.T.LocalScale);
        f.Engine.RunSeconds(0.75f, TweenFixture.Frame);
        Approx.Equal(new Vector3(1.5f), f.T.LocalScale);

        float value = 10f;
        // From with an argument replaces only the start: the value jumps from 10 to 0 and still
        // ends at 20.
        f.Tweens.To(() => value, v => value = v, 20f, 0.25f).From(0f);
        Assert.Equal(0f, value);
        f.Frames(2);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void A_relative_tween_moves_by_its_end_value_from_where_it_starts()
    {
        using var f = new TweenFixture();
        var rect = f.Box.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(4, 10);
        rect.TweenAnchoredPositionY(1.5f, 0.25f).SetRelative();
        // The move comes after the tween is made but before its first frame, so the start is y =
        // 12 and the end 13.5, not 11.5. X stays at 5 because the tween writes only y.
        rect.AnchoredPosition = new Vector2(5, 12);
        f.Frames(2);
        Assert.Equal(new Vector2(5, 13.5f), rect.AnchoredPosition);
    }
}
