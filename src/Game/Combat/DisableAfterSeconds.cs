
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;

namespace Wreckway.Game.Combat;

/// <summary>Gives a pooled object back to its pool a fixed time after each spawn, replaying its particles.</summary>
public sealed class DisableAfterSeconds : Component
{
    public float seconds = 1f;
    public Pools.Types poolType;
    private ParticleSystem? _particleSystem;

    // The timer lives with the activation: a deactivation drops it, the next activation starts afresh.
    private float _returnAt;
    private bool _timing;

    protected override void OnCreate() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void OnActivate()
    {
        _particleSystem?.Play();
        _returnAt = Time.Time + seconds;
        _timing = true;
    }

    protected override void OnDeactivate() => _timing = false;

    protected override void OnUpdate()
    {
        // Same tolerance as the engine's timed waits, so a whole number of frames lands on time.
        if (!_timing || Time.Time < _returnAt - 1e-5f) return;
        _timing = false;
        PoolManager.Instance?.Despawn(poolType, GameObject);
    }
}
