
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Behaviours;

/// <summary>Pops an object in: it appears bigger and shrinks to its own scale.</summary>
public sealed class BigToSmallDoScale : Component
{
    public float startScaleMultiplier = 2f;
    public float scaleDownDuration = 0.75f;
    public Ease ease = Ease.InQuart;

    protected override void OnFirstFrame()
    {
        var own = Transform.LocalScale;
        Transform.TweenScale(own, scaleDownDuration).From(own * startScaleMultiplier).SetEase(ease);
    }
}
