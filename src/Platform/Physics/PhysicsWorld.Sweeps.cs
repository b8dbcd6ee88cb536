using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckway.Platform.Physics;

// Shape sweeps for the character mover. Like the ray queries they read their settings from fields
// through cached filter delegates and allocate nothing.
public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? _sweepFilter;

    /// <summary>
    /// Sweeps an upright capsule (centre, radius, full height with both caps) along
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/> and reports the first solid
    /// collider it meets. A capsule that already touches one reports it at distance 0.
    /// </summary>
    public bool CapsuleCast(Vector3 center, float radius, float height, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false)
        => SweepCapsule(center, radius, height, direction, maxDistance, layerMask, includeTriggers, null, out hit);

    internal bool SweepCapsule(Vector3 center, float radius, float height, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Prepare();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnoreBody = ignore;
        _sweepFilter ??= RayFilter;
        float halfLength = MathF.Max(0f, height * 0.5f - radius);
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, d, maxDistance,
            _sweepFilter, null, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _queryIgnoreBody = null;
        if (!found || proxy is not IColliderShape owned || lambda > maxDistance) return false;
        // The normal of a capsule's contact points from the contact to the nearest point of its core
        // segment, which is exact at edges and corners too; the sweep's own normal serves if that fails.
        var contact = pointB.ToN();
        var atHit = center + dir * MathF.Max(0f, lambda);
        var core = new Vector3(atHit.X, Math.Clamp(contact.Y, atHit.Y - halfLength, atHit.Y + halfLength), atHit.Z);
        var n = core - contact;
        if (!TryNormalize(n, out var unit) || lambda <= 0f)
        {
            n = normal.ToN();
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            if (TryNormalize(n, out unit)) n = unit;
        }
        else n = unit;
        hit = new RaycastHit { Point = contact, Normal = n, Distance = MathF.Max(0f, lambda), Collider = owned.Owner };
        return true;
    }

    /// <summary>The nearest solid collider along a ray, passing by one body's own colliders.</summary>
    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit)
        => CastNearest(origin, direction, maxDistance, layerMask, false, ignore, out hit);
}
