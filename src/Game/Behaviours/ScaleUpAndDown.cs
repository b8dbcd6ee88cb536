
/*
 * Starts one looping tween sequence on the first frame; each pulse takes 0.5 seconds, half growing
 * and half shrinking.
 */
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Behaviours;

/// <summary>A gentle endless pulse for a UI element that wants attention.</summary>
public sealed class ScaleUpAndDown : Component
{
    public const float PeakMultiplier = 1.2f;
    public const float HalfPulseSeconds = 0.25f;

    protected override void OnFirstFrame()
    {
        // Read before any tween runs, so the pulse ends where it began: 2 goes to 2.4 and back.
        var own = Transform.LocalScale;
        Engine.Tweens.Sequence()
            .Append(Transform.TweenScale(own * PeakMultiplier, HalfPulseSeconds))
            .Append(Transform.TweenScale(own, HalfPulseSeconds))
            .SetLoops(-1);
    }
}
