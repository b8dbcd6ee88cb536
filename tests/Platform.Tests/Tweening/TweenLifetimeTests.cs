/*
 * Checks what ends a tween other than reaching its end, and what the tween engine's pools do under
 * load. Tests start tweens on a fresh TweenFixture, destroy a target or let a callback throw, then
 * run enough frames for a surviving tween to have finished, so silence afterwards means it really
 * stopped. The capacity and allocation tests work on the engine's tween and sequence pools
 * instead.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Tweening;

/// <summary>
/// xUnit runs classes of one collection one after another, so the classes that measure allocations
/// do not overlap each other.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class TweenLifetimeTests
{
    /// <summary>
    /// An empty component that serves only as something to bind a delayed call to.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Four kinds of animation hang on the box: a move, a fill, a delayed call bound to a
    /// component, and a sequence. After destruction only the move's OnKill may have run, as the
    /// kill path does not go through OnComplete.
    /// </summary>
    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_completing()
    {
        using var f = new TweenFixture();
        var image = f.Box.AddComponent<Image>();
        var calls = new List<string>();
        f.T.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("move")).OnKill(() => calls.Add("move killed"));
        image.TweenFillAmount(0f, 1f).OnComplete(() => calls.Add("fill"));
        var marker = f.Box.AddComponent<Marker>();
        f.Tweens.DelayedCall(0.5f, () => calls.Add("delayed")).BindTo(marker);
        f.Tweens.Sequence()
            .Append(f.T.TweenScale(2f, 0.5f))
            .AppendCallback(() => calls.Add("sequence callback"));
        // At 0.25 s nothing has finished yet; the earliest callbacks are due at 0.5 s.
        f.Frames(2);
        f.Engine.Destroy(f.Box);
        // Destroying happens at the end of the frame; the tweens notice in the next one.
        f.Frames(1);
        var position = f.T.Position;
        // Ten more frames bring the total to 1.625 s, past the longest duration of 1 s, so a tween
        // still alive would have moved the object or added a call.
        f.Frames(10);
        Assert.Equal(new[] { "move killed" }, calls);
        Assert.Equal(position, f.T.Position);
        Assert.Equal((0, 0), (f.Tweens.LiveTweens, f.Tweens.LiveSequences));
    }

    /// <summary>
    /// The call is due after two frames, but its marker is destroyed before the first. Binding to a
    /// component ties the call to that component's life, not to its object's.
    /// </summary>
    [Fact]
    public void A_tween_bound_to_a_removed_component_stops_while_its_object_lives_on()
    {
        using var f = new TweenFixture();
        var marker = f.Box.AddComponent<Marker>();
        bool called = false;
        f.Tweens.DelayedCall(0.25f, () => called = true).BindTo(marker);
        f.Engine.Destroy(marker);
        f.Frames(4);
        Assert.False(called);
        Assert.True(f.Box.IsAlive);
    }

    [Fact]
    public void A_flying_image_destroyed_in_flight_never_arrives()
    {
        using var f = new TweenFixture();
        var image = new GameObject(f.Engine, "coin");
        bool arrived = false;
        f.Tweens.Sequence()
            .Append(image.Transform.TweenPosition(new Vector3(5, 5, 0), 0.5f))
            .Join(image.Transform.TweenScale(0.5f, 0.5f))
            .SetEase(Ease.InOutSine)
            .SetDelay(0.125f)
            .OnComplete(() => arrived = true);
        // The delay takes the first frame and the motion the second, so the coin is destroyed
        // 0.125 s into a 0.5 s flight.
        f.Frames(2);
        f.Engine.Destroy(image);
        f.Frames(8);
        Assert.False(arrived);
    }

    /// <summary>
    /// No frame runs here, so the tweens stay live and keep their slots.
    /// </summary>
    [Fact]
    public void Going_over_capacity_grows_it_with_one_warning_line()
    {
        using var f = new TweenFixture();
        f.Tweens.SetCapacity(3, 1);
        float v = 0f;
        // Three tweens and one sequence fill the capacity of (3, 1) exactly, which must not warn.
        for (int i = 0; i < 3; i++) f.Tweens.To(() => v, x => v = x, 1f, 1f);
        f.Tweens.Sequence();
        Assert.Empty(f.Log.Entries);

        // The fourth tween doubles the capacity from 3 to 6; the fifth and sixth then fit, so
        // there is one warning for the three starts.
        for (int i = 0; i < 3; i++) f.Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(1, f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("tweens")));
        Assert.Equal(6, f.Tweens.TweenCapacity);

        f.Tweens.Sequence();
        Assert.Equal(1, f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("sequences")));
        Assert.Equal(2, f.Tweens.SequenceCapacity);
        Assert.Equal(2, f.Log.Entries.Count);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, -1)]
    public void A_capacity_below_its_minimum_is_refused(int tweens, int sequences)
    {
        using var f = new TweenFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Tweens.SetCapacity(tweens, sequences));
    }

    /// <summary>
    /// The fixture rethrows component exceptions, yet exceptions thrown inside tweens are logged
    /// and do not leave RunFrame. Stopping the failed tween is what keeps the log at one error per
    /// tween over six frames.
    /// </summary>
    [Fact]
    public void A_failing_setter_or_callback_stops_only_its_own_tween_with_one_error_line()
    {
        using var f = new TweenFixture();
        float good = 0f;
        int failures = 0;
        f.Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        // Due in the first frame; a call that stayed alive after throwing would raise the counter
        // again in later frames.
        f.Tweens.DelayedCall(0.125f, () => { failures++; throw new InvalidOperationException("broken callback"); });
        var healthy = f.Tweens.To(() => good, x => good = x, 1f, 0.5f);
        f.Frames(6);
        Assert.Equal(1f, good);
        Assert.False(healthy.IsActive);
        Assert.Equal(1, failures);
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(f.Log.Contains("broken setter", LogLevel.Error));
        Assert.True(f.Log.Contains("broken callback", LogLevel.Error));
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_starts_advancing_in_the_next_frame()
    {
        using var f = new TweenFixture();
        float scale = 0f;
        // The scale tween lasts one frame, so its callback starts the second tween while that
        // frame is still being processed. The new tween must not use up the same frame's time: it
        // reads 0 after frame one and 0.125 / 0.25 = 0.5 after frame two.
        f.T.TweenScale(1.1f, 0.125f).OnComplete(() =>
            f.Tweens.To(() => scale, v => scale = v, 1f, 0.25f).SetEase(Ease.Linear));
        f.Frames(1);
        Assert.Equal(0f, scale);
        f.Frames(1);
        Assert.Equal(0.5f, scale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame_and_warm_pools_allocate_nothing_per_start()
    {
        using var f = new TweenFixture();
        f.Tweens.SetCapacity(500, 312);
        var objects = new Transform[500];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject(f.Engine, "o" + i).Transform;

        // Mixes four kinds of start, 125 of each, so that looping, eased, punched and delayed
        // tweens are covered by both measurements.
        void StartAll()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var t = objects[i];
                switch (i % 4)
                {
                    case 0: t.TweenPosition(new Vector3(i, 1, 0), 2f).SetLoops(-1); break;
                    case 1: t.TweenLocalRotation(new Vector3(0, 90, 0), 2f).SetEase(Ease.InOutSine); break;
                    case 2: t.PunchScale(new Vector3(0.5f), 2f, 5, 0.5f); break;
                    default: t.TweenScale(2f, 2f).SetDelay(0.1f); break;
                }
            }
        }

        // A first round fills the pools before anything is measured. KillAll is followed by a
        // frame, as in the prepare step, before the next batch starts.
        StartAll();
        f.Frames(3);
        f.Tweens.KillAll();
        f.Frames(1);

        Allocations.AssertNone(StartAll, "starting 500 tweens from warm pools", prepare: () => { f.Tweens.KillAll(); f.Frames(1); });
        Allocations.AssertNone(() => f.Frames(10, 1f / 60f), "a frame of 500 running tweens");
        // The full count shows that no tween ended during the measured frames, so the result
        // stands for 500 running tweens.
        Assert.Equal(500, f.Tweens.LiveTweens);
    }
}
