/*
 * Checks the basic course of a float tween through the fixture's fixed frames: equal linear steps,
 * an exact end value and a single completion call.
 */
using System.Numerics;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class TweenBasicsTests
{
    [Fact]
    public void A_tween_started_during_a_frame_advances_from_the_next_frame_and_lands_on_its_end()
    {
        using var f = new TweenFixture();
        float value = 0f;
        int completed = 0;
        f.Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // One frame is a quarter of the 0.5 s, hence steps of 2.5.
        f.Frames(1);
        Approx.Equal(2.5f, value);
        f.Frames(2);
        Approx.Equal(7.5f, value);
        Assert.Equal(0, completed);
        f.Frames(1);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        f.Frames(3);
        Assert.Equal(1, completed);
    }
}
