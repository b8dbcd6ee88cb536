using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Combat;

/// <summary>
/// Switches a zombie's limbs between animated (colliders off, kinematic, animation running) and
/// ragdoll (colliders on, simulated with gravity, animation stopped), and pushes or relabels them.
/// The root's own collider and body (its contact trigger) are never touched.
/// </summary>
public sealed class RagdollController : Component
{
    private List<Collider> _allColliders = new();
    private List<Rigidbody> _allRigidbodies = new();
    private Animator? _animator;
    private FigureState? _figure;

    /// <summary>The limb bodies, in hierarchy order.</summary>
    public IReadOnlyList<Rigidbody> Limbs => _allRigidbodies;

    protected override void OnCreate()
    {
        GameObject.GetComponentsInChildren(_allColliders, includeInactive: false);
        // The first entry is the root's own (the contact trigger), whatever it is.
        if (_allColliders.Count > 0) _allColliders.RemoveAt(0);
        GameObject.GetComponentsInChildren(_allRigidbodies, includeInactive: false);
        if (_allRigidbodies.Count > 0) _allRigidbodies.RemoveAt(0);
        _animator = GetComponentInChildren<Animator>();
        _figure = GetComponent<FigureState>();
        DoRagdoll(false);
    }

    public void DoRagdoll(bool isRagdoll)
    {
        for (int i = 0; i < _allColliders.Count; i++) _allColliders[i].Enabled = isRagdoll;
        for (int i = 0; i < _allRigidbodies.Count; i++)
        {
            var body = _allRigidbodies[i];
            body.UseGravity = isRagdoll;
            body.IsKinematic = !isRagdoll;
        }
        if (_animator is not null) _animator.Enabled = !isRagdoll;
        if (_figure is not null) _figure.Pose = isRagdoll ? FigurePose.Ragdoll : FigurePose.Animated;
    }

    public void AddForceToRagdoll(Vector3 force, ForceMode mode)
    {
        for (int i = 0; i < _allRigidbodies.Count; i++) _allRigidbodies[i].AddForce(force, mode);
    }

    public void ChangeLimbLayers(string layerName)
    {
        int layer = Engine.Layers[layerName];
        for (int i = 0; i < _allRigidbodies.Count; i++) _allRigidbodies[i].GameObject.Layer = layer;
    }
}
