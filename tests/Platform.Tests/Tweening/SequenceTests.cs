/*
 * Checks how a sequence places tweens, intervals, callbacks and other sequences on one timeline
 * and plays them. Append puts a part at the current end, Join starts it together with the part
 * before, and Insert sets it at a given time. Delay, loops and an overall ease then act on the
 * timeline as a whole. The tests step frames of 1/8 second with linear parts, so each frame's
 * values can be worked out by hand. The last tests cover the parts and changes that a sequence
 * refuses.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// A timeline like a counter's text animation: grow and tint together, a callback at the peak, a hold,
    /// then shrink and tint back together. Values are read at the end of each 1/8 s frame.
    /// </summary>
    [Fact]
    public void Append_join_interval_insert_and_callbacks_play_on_one_timeline()
    {
        using var f = new TweenFixture();
        var label = f.Box.AddComponent<TextLabel>();
        label.Color = Color.White;
        var events = new List<string>();
        float Now() => f.Engine.Time.Time;

        // The parts fill 0 to 0.25 growing, 0.25 to 0.5 holding and 0.5 to 0.75 shrinking. Joined
        // tweens and callbacks add no length, so the duration is 0.75.
        var seq = f.Tweens.Sequence()
            .Append(f.T.TweenScale(2f, 0.25f).SetEase(Ease.Linear))
            .Join(label.TweenColor(Color.Green, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add($"peak@{Now()}"))
            .AppendInterval(0.25f)
            .Append(f.T.TweenScale(1f, 0.25f).SetEase(Ease.Linear))
            .Join(label.TweenColor(Color.White, 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.125f, () => events.Add($"early@{Now()}"))
            .OnComplete(() => events.Add($"done@{Now()}"));
        Assert.Equal(0.75f, seq.Duration);

        var scales = new List<float>();
        var greens = new List<float>();
        var reds = new List<float>();
        // The seventh frame ends at 0.875, past the end, and shows that the final values stay.
        for (int i = 0; i < 7; i++)
        {
            f.Frames(1);
            scales.Add(f.T.LocalScale.X);
            greens.Add(label.Color.G);
            reds.Add(label.Color.R);
        }
        Assert.Equal(new[] { 1.5f, 2f, 2f, 2f, 1.5f, 1f, 1f }, scales);
        // White and green both have full green, so this channel must not move while red goes down
        // to 0 and back.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f }, greens);
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f, 0.5f, 1f, 1f }, reds);
        // The "early" callback was added last but stands at 0.125, so time decides the order and
        // not the order of the calls.
        Assert.Equal(new[] { "early@0.125", "peak@0.25", "done@0.75" }, events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_a_sequence_delay_shifts_everything()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        var seq = f.Tweens.Sequence()
            .Insert(0.25f, f.Tweens.To(() => a, v => a = v, 1f, 0.25f).SetEase(Ease.Linear))
            .Insert(0f, f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetDelay(0.25f);
        // The longer tween ends at 0.5 and decides the duration. The delay is not part of it.
        Assert.Equal(0.5f, seq.Duration);
        var seen = new List<(float, float)>();
        for (int i = 0; i < 6; i++) { f.Frames(1); seen.Add((a, b)); }
        // The first two frames pass in the delay. At the third the timeline stands at 0.125, so b
        // is 0.25 while a waits for its own start at 0.25. At the fifth it stands at 0.375, giving
        // 0.5 and 0.75.
        Assert.Equal(new[] { (0f, 0f), (0f, 0f), (0f, 0.25f), (0f, 0.5f), (0.5f, 0.75f), (1f, 1f) }, seen);
    }

    /// <summary>
    /// One loop takes 0.5 seconds, or four frames. Nine frames are two whole loops and the first
    /// frame of a third, hence the count of 2 and the last X of 1.
    /// </summary>
    [Fact]
    public void A_looping_back_and_forth_sequence_restarts_from_its_first_start_each_time()
    {
        using var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(0, 1, 0);
        var seq = f.Tweens.Sequence()
            .Append(f.T.TweenLocalPosition(new Vector3(2, 1, 0), 0.25f).SetEase(Ease.Linear))
            .Append(f.T.TweenLocalPosition(new Vector3(0, 1, 0), 0.25f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetEase(Ease.Linear);
        var xs = new List<float>();
        for (int i = 0; i < 9; i++) { f.Frames(1); xs.Add(f.T.LocalPosition.X); }
        Assert.Equal(new[] { 1f, 2f, 1f, 0f, 1f, 2f, 1f, 0f, 1f }, xs);
        Assert.True(seq.IsActive);
        Assert.Equal(2, seq.CompletedLoops);
    }

    /// <summary>
    /// Three loops of 0.25 seconds end after six frames, and the remaining four would reveal extra
    /// calls. The end of one loop and the start of the next fall at the same moment, and the
    /// callbacks on both sides must run once each.
    /// </summary>
    [Fact]
    public void Callbacks_on_a_looping_sequence_fire_once_per_loop()
    {
        using var f = new TweenFixture();
        int atStart = 0, atEnd = 0, completed = 0;
        f.Tweens.Sequence()
            .AppendCallback(() => atStart++)
            .AppendInterval(0.25f)
            .AppendCallback(() => atEnd++)
            .SetLoops(3)
            .OnComplete(() => completed++);
        f.Frames(10);
        Assert.Equal((3, 3, 1), (atStart, atEnd, completed));
    }

    [Fact]
    public void One_ease_over_the_whole_sequence_reshapes_the_timeline()
    {
        // The parts are linear, so the curved progress comes only from the ease on the sequence:
        // 0.5^2 = 0.25 of one second, which is half of the first tween.
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        f.Tweens.Sequence()
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        // Halfway through the sequence's time, an InQuad timeline is only a quarter through: the middle
        // of the first tween, with the second not begun.
        f.Frames(4);
        Approx.Equal(0.5f, a);
        Assert.Equal(0f, b);
        f.Frames(4);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void A_sequence_eased_past_its_end_and_back_winds_its_tweens_back()
    {
        using var f = new TweenFixture();
        float a = 0f, b = 0f;
        // Up to the end of the timeline at half time, then back to 40 % of it.
        var upAndBack = new Curve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.4f, -1.2f, -1.2f));
        f.Tweens.Sequence()
            .Append(f.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(f.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetEase(upAndBack);
        f.Frames(4);
        Assert.Equal((1f, 1f), (a, b));
        // The ease ends at 0.4, so the timeline stops at 0.4 seconds. The first tween is then at
        // 0.4 / 0.5 = 0.8, and the second, though it had finished, must be wound back to its
        // start.
        f.Frames(4);
        Approx.Equal(0.8f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void A_nested_tween_reads_its_start_when_the_timeline_reaches_it()
    {
        using var f = new TweenFixture();
        f.T.LocalScale = new Vector3(1f);
        f.Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(f.T.TweenScale(3f, 0.25f).SetEase(Ease.Linear));
        f.Frames(1);
        // Changed during the interval, before the tween's turn at 0.25 seconds. Two frames later
        // it is halfway from 2 to 3, at 2.5. Had it read its start when it was built, it would be
        // halfway from 1 to 3, at 2.
        f.T.LocalScale = new Vector3(2f);
        f.Frames(2);
        Approx.Equal(new Vector3(2.5f), f.T.LocalScale);
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence()
    {
        using var f = new TweenFixture();
        var calls = new List<string>();
        var inner = f.Tweens.Sequence()
            .AppendCallback(() => calls.Add("inner start"))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("inner end"));
        f.Tweens.Sequence()
            .AppendInterval(0.125f)
            .Append(inner)
            .AppendCallback(() => calls.Add("outer end"));
        // The inner sequence starts at 0.125, which is the end of this frame, so its first
        // callback is already due. It ends at 0.375, where the outer callback also stands; the
        // inner one must run first.
        f.Frames(1);
        Assert.Equal(new[] { "inner start" }, calls);
        f.Frames(2);
        Assert.Equal(new[] { "inner start", "inner end", "outer end" }, calls);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. "itself" goes through the default
    /// branch, since the sequence has to exist before it can be used as the bad part.
    /// </summary>
    public static TheoryData<string> BadParts => new() { "started tween", "dead tween", "nested twice", "endless loops", "speed based", "itself" };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void Parts_a_sequence_cannot_hold_are_refused_with_a_clear_error(string part)
    {
        using var f = new TweenFixture();
        float v = 0f;
        Sequence seq = default;
        Tween MakeTween() => f.Tweens.To(() => v, x => v = x, 1f, 1f);
        Tween bad;
        switch (part)
        {
            // Two frames are 0.25 of the tween's one second, so it is refused for having started
            // and not for having finished.
            case "started tween": bad = MakeTween(); f.Frames(2); break;
            case "dead tween": bad = MakeTween(); bad.Kill(); break;
            // The tween already belongs to another sequence, and two timelines cannot both drive
            // it.
            case "nested twice": bad = MakeTween(); f.Tweens.Sequence().Append(bad); break;
            // Without an end there would be no time at which to place the next part. A speed-based
            // tween has a similar problem: its length depends on the distance from a start value
            // that is read only when its turn comes.
            case "endless loops": bad = MakeTween().SetLoops(-1); break;
            case "speed based": bad = MakeTween().SetSpeedBased(); break;
            default: bad = default; break;
        }
        seq = f.Tweens.Sequence();
        if (part == "itself") bad = seq;
        // The refusal must come from Append itself, where the caller can see which part is wrong,
        // and not later while the sequence plays.
        var e = Assert.Throws<ArgumentException>(() => seq.Append(bad));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// A placed tween is locked at once, before any frame runs, because new loops or a delay would
    /// change a length that the timeline has already used. The sequence itself stays open until it
    /// starts, here with the first frame.
    /// </summary>
    [Fact]
    public void A_started_sequence_takes_no_new_parts_and_a_placed_tween_keeps_its_timing()
    {
        using var f = new TweenFixture();
        float v = 0f;
        var inner = f.Tweens.To(() => v, x => v = x, 1f, 0.5f);
        var seq = f.Tweens.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
