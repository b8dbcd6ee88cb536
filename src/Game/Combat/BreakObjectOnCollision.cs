
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Combat;

/// <summary>A fracture obstacle that falls apart when a "Boss" object runs into it fast enough.</summary>
public sealed class BreakObjectOnCollision : Component
{
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    public MeshRenderer? _rendererToDisable;
    public GameObject? parentOfFractures;
    public float otherObjectSpeedNeededToBreak = 25f;

    protected override void OnCreate()
    {
        if (parentOfFractures is not null) _rigidbodies = parentOfFractures.GetComponentsInChildren<Rigidbody>(includeInactive: false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Boss")) return;
        var body = other.GetComponent<Rigidbody>();
        float v = body is null ? 0f : body.Velocity.Length();
        Log.Message("speed " + v);
        if (v > otherObjectSpeedNeededToBreak) Break();
    }

    private void Break()
    {
        if (_rendererToDisable is not null) _rendererToDisable.Enabled = false;
        for (int i = 0; i < _rigidbodies.Length; i++) _rigidbodies[i].IsKinematic = false;
    }
}
