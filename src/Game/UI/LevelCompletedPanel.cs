/*
 * On each activation, tweens the panel's local Y to 0 over SlideSeconds, through its RectTransform
 * or, lacking one, its Transform.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>Slides in from where the scene placed it to the middle height of its parent.</summary>
public sealed class LevelCompletedPanel : Panel
{
    public const float SlideSeconds = 1f;

    protected override void OnActivate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            Transform.TweenLocalPositionY(0f, SlideSeconds).SetEase(Ease.InSine);
            return;
        }
        // X is read afresh at each step, so a sideways move made during the slide is kept.
        Engine.Tweens.To(rect, static r => ((RectTransform)r).LocalPosition.Y,
                static (r, y) => { var rt = (RectTransform)r; rt.LocalPosition = new Vector2(rt.LocalPosition.X, y); },
                0f, SlideSeconds)
            .SetEase(Ease.InSine);
    }
}
