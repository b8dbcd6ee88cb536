
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>A fracture obstacle that falls apart when a "Boss" object runs into it fast enough.</summary>
public sealed class BreakObjectOnCollision : Component
{
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public MeshRenderer? _rendererToDisable;
    public GameObject? parentOfFractures;
    public float otherObjectSpeedNeededToBreak = 25f;
    /// <summary>Dust thrown up where the block gives way; none when left at its default.</summary>
    public Pools.Types breakParticleType;
    private bool _broken;

    public bool IsBroken => _broken;

    protected override void OnCreate()
    {
        if (parentOfFractures is not null) _rigidbodies = parentOfFractures.GetComponentsInChildren<Rigidbody>(includeInactive: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Boss")) return;
        // A "Boss" part of a bigger body (the ram on an armoured car) moves with the body it belongs to.
        var body = other.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        float v = body is null ? 0f : body.Velocity.Length();
        Log.Message("speed " + v);
        if (v > otherObjectSpeedNeededToBreak) Break();
    }

    private void Break()
    {
        if (_rendererToDisable is not null) _rendererToDisable.Enabled = false;
        for (int i = 0; i < _rigidbodies.Length; i++) _rigidbodies[i].IsKinematic = false;
        if (_broken) return;
        _broken = true;
        if (breakParticleType != default && PoolManager.Instance is { } pools)
            for (int i = 0; i < _rigidbodies.Length; i += 2)
                pools.Spawn(breakParticleType, _rigidbodies[i].Transform.Position, Quaternion.Identity, null);
        EventManager.Get<WallBroken>().Execute();
    }
}
