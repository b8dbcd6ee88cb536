
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Behaviours;

/// <summary>Plays the designer's tweens under this object from the start every time it is shown.</summary>
public sealed class PlayVelmoAnimationOnEnable : Component
{
    private TweenAnimation[] _animations = Array.Empty<TweenAnimation>();

    public IReadOnlyList<TweenAnimation> Animations => _animations;

    protected override void OnCreate() => _animations = GetComponentsInChildren<TweenAnimation>();

    protected override void OnActivate()
    {
        for (int i = 0; i < _animations.Length; i++)
            if (_animations[i].IsAlive) _animations[i].Restart();
    }
}
