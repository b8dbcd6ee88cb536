/*
 * Runs TweenAnimation components on the fixture's box, checking that activation starts the tween,
 * that Restart returns to the recorded start, that deactivation ends the tween, and that a kind
 * with no target leaves an empty handle.
 */
using System.Numerics;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Tweening;

namespace Wreckway.Platform.Tests.Tweening;

public sealed class TweenAnimationTests
{
    [Fact]
    public void A_designer_tween_plays_on_activation_and_restarts_from_its_recorded_start()
    {
        using var f = new TweenFixture();
        f.T.LocalPosition = new Vector3(0, 1, 0);
        var anim = f.Box.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = TweenAnimationKind.LocalMove;
            a.EndValue = new Vector3(0, 3, 0);
            a.Duration = 0.5f;
            a.Ease = Ease.Linear;
        });
        // Two frames make 0.25 s, half of the duration, so y stands halfway between 1 and 3.
        f.Frames(2);
        Approx.Equal(new Vector3(0, 2, 0), f.T.LocalPosition);

        anim.Restart();
        Approx.Equal(new Vector3(0, 1, 0), f.T.LocalPosition);
        f.Frames(1);
        Approx.Equal(new Vector3(0, 1.5f, 0), f.T.LocalPosition);

        // Deactivating ends the running tween; the four frames after reactivation cover the full
        // 0.5 s.
        f.Box.SetActive(false);
        Assert.False(anim.Tween.IsActive);
        f.Box.SetActive(true);
        f.Frames(4);
        Approx.Equal(new Vector3(0, 3, 0), f.T.LocalPosition);
    }

    [Fact]
    public void A_fade_on_an_object_without_a_graphic_warns_and_does_nothing()
    {
        using var f = new TweenFixture();
        var anim = f.Box.AddComponent<TweenAnimation>(a => a.Kind = TweenAnimationKind.Fade);
        Assert.True(anim.Tween.IsEmpty);
        Assert.True(f.Log.Contains("nothing to animate", LogLevel.Warning));
    }
}
