using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Combat;

/// <summary>Flies a pooled bullet to its target in a fixed time and kills the zombie on arrival.</summary>
public sealed class BulletMovement : Component
{
    private static readonly Vector3 NonZombieAimLift = new(0f, 1.5f, 0f);

    public float moveDuration = 0.1f;

    private GameObject? _target;
    private readonly Action _arrive;

    public BulletMovement() => _arrive = Arrive;

    public void StartMove(GameObject target)
    {
        _target = target;
        var a = target.CompareTag("Zombie") ? target.Transform.Position : target.Transform.Position + NonZombieAimLift;
        Transform.LookAt(a);
        Transform.TweenPosition(a, moveDuration).SetEase(Ease.Linear).OnComplete(_arrive);
    }

    // The bullet kills by arriving: nothing on the way stops it.
    private void Arrive()
    {
        var target = _target;
        _target = null;
        if (target is not null && target.IsAlive && target.CompareTag("Zombie"))
            target.GetComponent<ZombieCollisionDecision>()?.KilledByBullet();
        PoolManager.Instance?.Despawn(Pools.Types.Bullet, GameObject);
    }
}
