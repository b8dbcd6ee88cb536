using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Jitter's hooks into pair tests. The broad phase keeps no pair that the layer matrix keeps apart or
/// that a joint lets pass through; the narrow phase turns a touching pair with a trigger into a recorded
/// overlap instead of a contact.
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

    /// <summary>
    /// The broad phase's own filter, which decides which pairs it keeps at all (asked when a shape moves
    /// into another's box, and again as the kept pairs are walked each step): shapes of one body, a
    /// switched-off collider, and layers the matrix keeps apart make no pair. A moving crowd and the
    /// zombies riding on the car would otherwise keep thousands that every step walks through. Whoever
    /// changes a shape's layer or switch asks the tree to find its pairs again (<see cref="PhysicsWorld.RefreshPairs"/>).
    /// </summary>
    public bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && sa.RigidBody == sb.RigidBody) return false;
        if (proxyA is IColliderShape a && proxyB is IColliderShape b)
            return !a.Off && !b.Off && _world.LayersCollide(a.Layer, b.Layer);
        return true;
    }

    // Two bodies held together by a joint pass through each other (unless the joint says otherwise), as
    // ragdoll limbs must: their shapes overlap at the joint, and a contact there fights the joint for ever.
    //
    // Jitter asks this for every kept pair, every step, before it looks at whether the pair can move at
    // all. A pair of which neither body is awake, or neither is simulated, is one Jitter passes over next
    // anyway, so it is answered from Jitter's own body state first, without reaching into our objects.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        ref var da = ref sa.RigidBody.Data;
        ref var db = ref sb.RigidBody.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return false;
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
        var ra = a.Owner.AttachedRigidbody;
        var rb = b.Owner.AttachedRigidbody;
        return ra is null || rb is null || !ra.IgnoresCollisionWith(rb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = (IColliderShape)shapeA;
        var b = (IColliderShape)shapeB;
        if (a.Trigger || b.Trigger)
        {
            if (penetration >= 0f) _contacts.RecordOverlap(a.Owner, b.Owner);
            return false;
        }
        return !a.NoContacts && !b.NoContacts;
    }
}
