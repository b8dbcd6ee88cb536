using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Jitter's hooks into pair tests. The broad phase drops pairs that the layer matrix keeps apart; the
/// narrow phase turns a touching pair with a trigger into a recorded overlap instead of a contact.
/// Both may run on worker threads, so they only read.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly ContactTracker _contacts;

    public CollisionFilter(PhysicsWorld world, ContactTracker contacts)
    {
        _world = world;
        _contacts = contacts;
    }

    // Two bodies held together by a joint pass through each other (unless the joint says otherwise), as
    // ragdoll limbs must: their shapes overlap at the joint, and a contact there fights the joint for ever.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.Suppressed || cb.Suppressed) return false;
        if (!_world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        var ra = ca.AttachedRigidbody;
        var rb = cb.AttachedRigidbody;
        return ra is null || rb is null || !ra.IgnoresCollisionWith(rb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = ((IColliderShape)shapeA).Owner;
        var cb = ((IColliderShape)shapeB).Owner;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (penetration >= 0f) _contacts.RecordOverlap(ca, cb);
            return false;
        }
        var ra = ca.AttachedRigidbody;
        var rb = cb.AttachedRigidbody;
        return (ra is null || ra.DetectCollisions) && (rb is null || rb.DetectCollisions);
    }
}
