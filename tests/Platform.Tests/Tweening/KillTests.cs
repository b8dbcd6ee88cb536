/*
 * Covers the ways in which a tween or sequence can be stopped early: through its handle, by
 * target, all at once, or from inside its own callbacks. Killing leaves values where they are,
 * while completing moves them to their end and runs the completion callback. Handles may outlive
 * what they refer to, so several tests use one after its tween is gone and expect no effect.
 * Frames last 1/8 second, and many tests run a few more after the stop to show that nothing moves
 * any further.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class KillTests
{
    /// <summary>
    /// Two frames are 0.25 of 0.5 seconds, so the linear tween stands at 0.5 when it is killed.
    /// OnKill runs once in both cases, and OnComplete only when completing was asked for.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]   // stays where it is, no completion
    [InlineData(true, 1f, 1)]      // jumps to its end, completes once
    public void Kill_stops_a_tween_with_or_without_completing(bool complete, float expectedValue, int expectedCompletions)
    {
        using var f = new TweenFixture();
        float value = 0f;
        int completed = 0, killed = 0;
        var tween = f.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        f.Frames(2);
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedValue, value);
        f.Frames(5);
        Assert.Equal(expectedValue, value);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(1, killed);
        // Completing through a dead handle must do nothing. In the first case this would otherwise
        // raise the completion count from 0 to 1.
        tween.Kill(complete: true);
        Assert.Equal(expectedCompletions, completed);
    }

    /// <summary>
    /// After one frame the tween is still waiting out its 5 seconds and has not begun. Completing
    /// must skip the delay and set Y to 10, leaving X and Z as they were.
    /// </summary>
    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_lands_on_its_end()
    {
        using var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(1, 2, 3);
        var tween = f.T.TweenLocalPositionY(10f, 1f).SetDelay(5f);
        f.Frames(1);
        tween.Complete();
        Assert.Equal(new Vector3(1, 10, 3), f.T.LocalPosition);
    }

    /// <summary>
    /// No frame runs between creating and killing the aim. The turn and the callback must therefore
    /// both happen inside Kill, because the caller relies on them as soon as it returns.
    /// </summary>
    [Fact]
    public void Completing_an_aim_runs_its_completion_at_once_like_a_gun_that_fires_early()
    {
        using var f = new TweenFixture();
        int shots = 0;
        var aim = f.T.TweenLookAt(new Vector3(0, 0, -5), 0.05f).OnComplete(() => shots++);
        aim.Kill(complete: true);
        Assert.Equal(1, shots);
        Approx.Equal(new Vector3(0, 0, -1), f.T.Forward);
    }

    /// <summary>
    /// After one frame "start" has run, the first tween is a quarter of the way in time and the
    /// second has not begun. Completing must finish both and run "middle" before "done", without
    /// repeating "start".
    /// </summary>
    [Fact]
    public void Completing_a_sequence_lands_every_tween_on_its_end_and_runs_the_callbacks_still_due()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        var calls = new List<string>();
        var seq = f.Tweens.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 0.5f))
            .AppendCallback(() => calls.Add("middle"))
            .Append(f.Tweens.To(() => b, v => b = v, 2f, 0.5f))
            .OnComplete(() => calls.Add("done"));
        f.Frames(1);
        seq.Complete();
        Assert.Equal((1f, 2f), (a, b));
        Assert.Equal(new[] { "start", "middle", "done" }, calls);
    }

    /// <summary>
    /// The sequence owns its parts, so killing it also ends the tween inside, which the two zero
    /// counts confirm. The value stays at 0.25 / 0.5 = 0.5, and the callback that was still ahead
    /// does not run.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_without_completing_leaves_its_tweens_where_they_are()
    {
        using var f = new TweenFixture();
        float a = 0f;
        bool called = false;
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => called = true);
        f.Frames(2);
        seq.Kill();
        f.Frames(5);
        Assert.Equal(0.5f, a);
        Assert.False(called);
        Assert.Equal((0, 0), (f.Tweens.LiveTweens, f.Tweens.LiveSequences));
    }

    /// <summary>
    /// The count is created by a callback, not appended, so the sequence does not own it. The
    /// callback runs in the first frame, at 0.125 seconds, and the five frames after the kill are
    /// enough for the 0.5 second count to reach 40.
    /// </summary>
    [Fact]
    public void A_number_count_outside_a_sequence_survives_killing_the_sequence()
    {
        using var f = new TweenFixture();
        int shown = 0;
        var seq = f.Tweens.Sequence().AppendInterval(0.125f);
        seq.AppendCallback(() => f.Tweens.To(() => shown, v => shown = v, 40, 0.5f));
        f.Frames(1);
        seq.Kill();
        f.Frames(5);
        Assert.Equal(40, shown);
    }

    /// <summary>
    /// Once appended, a tween is run by its sequence, and its own Kill is ignored. Stopping it
    /// alone would leave a hole in the timeline.
    /// </summary>
    [Fact]
    public void Killing_a_tween_inside_a_sequence_on_its_own_does_nothing()
    {
        using var f = new TweenFixture();
        float a = 0f;
        var inner = f.Tweens.To(() => a, v => a = v, 1f, 0.25f);
        f.Tweens.Sequence().Append(inner);
        inner.Kill();
        f.Frames(2);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void An_old_handle_never_kills_the_tween_that_reused_its_pooled_object()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        var old = f.Tweens.To(() => a, v => a = v, 1f, 0.125f);
        f.Frames(2);
        Assert.False(old.IsActive);
        var fresh = f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear);
        // Proves that the pool did hand the same object out again. Without that, the calls on the
        // old handle below would show nothing. The object reference is equal in both handles, so a
        // handle needs something more to tell the two uses apart.
        Assert.Same(old.Core, fresh.Core);
        old.Kill(complete: true);
        old.SetDelay(10f).SetLoops(-1);
        f.Frames(1);
        // One frame of a 0.5 second linear tween gives 0.25. A delay accepted from the old handle
        // would have held the value at 0.
        Assert.Equal(0.25f, b);
        Assert.True(fresh.IsActive);
    }

    /// <summary>
    /// Kill returns how many tweens it stopped. The image has one of its own; killing by game
    /// object then takes the remaining three: the scale on its transform, the alpha on its label
    /// and the delayed call bound to it. The tween on the other object must go on.
    /// </summary>
    [Fact]
    public void Kill_by_target_stops_the_tweens_of_that_transform_or_object_only()
    {
        using var f = new TweenFixture();
        var other = new GameObject(f.Engine, "other");
        var image = f.Box.AddComponent<Image>();
        var label = f.Box.AddComponent<TextLabel>();
        f.T.TweenScale(2f, 1f);
        label.TweenAlpha(0f, 1f);
        image.TweenFillAmount(0f, 1f);
        f.Tweens.DelayedCall(1f, () => { }).BindTo(f.Box);
        var kept = other.Transform.TweenScale(2f, 1f);
        Assert.Equal(1, f.Tweens.Kill(image));
        Assert.Equal(3, f.Box.KillTweens());
        Assert.False(f.Tweens.IsTweening(f.Box));
        Assert.True(f.Tweens.IsTweening(other.Transform));
        Assert.True(kept.IsActive);
    }

    /// <summary>
    /// Completing also runs callbacks that are not yet due: the delayed call 3 seconds ahead and
    /// the one after the sequence's interval, which makes two. The live counts are read after one
    /// more frame.
    /// </summary>
    [Fact]
    public void KillAll_with_completing_finishes_every_tween()
    {
        using var f = new TweenFixture();
        float a = 0f;
        int calls = 0;
        f.Tweens.To(() => a, v => a = v, 5f, 1f);
        f.Tweens.DelayedCall(3f, () => calls++);
        f.Tweens.Sequence().AppendInterval(1f).AppendCallback(() => calls++);
        f.Tweens.KillAll(complete: true);
        Assert.Equal(5f, a);
        Assert.Equal(2, calls);
        f.Frames(1);
        Assert.Equal((0, 0), (f.Tweens.LiveTweens, f.Tweens.LiveSequences));
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_the_rest_of_the_timeline()
    {
        using var f = new TweenFixture();
        var calls = new List<string>();
        // Assigned first because the callback captures the variable before the chain has returned.
        // It reads the real handle later, when the first frame runs it.
        Sequence seq = default;
        // Both callbacks are due at time 0, in the same step. The sequence must notice that it was
        // killed between them, and must not report completion either.
        seq = f.Tweens.Sequence()
            .AppendCallback(() => { calls.Add("first"); seq.Kill(); })
            .AppendCallback(() => calls.Add("second"))
            .OnComplete(() => calls.Add("done"));
        f.Frames(3);
        Assert.Equal(new[] { "first" }, calls);
    }

    /// <summary>
    /// OnUpdate completes the tween in the middle of its own update, and OnComplete then asks for
    /// it again. Neither nested call may run the completion a second time or recurse.
    /// </summary>
    [Fact]
    public void Completing_a_tween_from_its_own_callbacks_happens_once()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int completed = 0;
        Tween tween = default;
        tween = f.Tweens.To(() => value, v => value = v, 1f, 1f)
            .OnUpdate(() => tween.Complete())
            .OnComplete(() => { completed++; tween.Complete(); });
        f.Frames(3);
        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
    }
}
