using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>Fires a runner's animation triggers "Idle", "Run" and "Jump" and sets its playback speed.</summary>
public sealed class AnimationsHandler : Component
{
    // The animator takes trigger names; these are the ones the runners' state machines answer.
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jump = "Jump";

    private Animator? _animator;

    public Animator? Animator => _animator;

    protected override void OnCreate() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    public void ToIdle() => _animator?.SetTrigger(Idle);
    public void ToRun() => _animator?.SetTrigger(Run);
    public void ToJump() => _animator?.SetTrigger(Jump);

    public void SetAnimatorSpeed(float newSpeed)
    {
        if (_animator is not null) _animator.Speed = newSpeed;
    }
}
