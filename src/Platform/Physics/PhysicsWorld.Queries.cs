/*
 * Answers ray and sphere queries against Jitter's tree of shapes, and finds the trigger overlaps
 * of moved kinematic bodies. Single-hit casts go through CastNearest, where the tree itself picks
 * the hit with a filter callback. RaycastAll, OverlapSphere and the kinematic sweep instead gather
 * rough candidates into one shared buffer, then filter them and test the real shapes. Public
 * queries and wheel casts call Prepare before they touch the tree; the sweep does not, and reports
 * to the contact records instead of a caller. Since buffers and filter settings are fields of the
 * world, one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

// Ray and overlap queries. They run on the main thread and allocate nothing: the filters are cached
// delegates that read the query's settings from fields.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Settings of the cast in progress, written by CastNearest just before the tree calls
    /// RayFilter; they mean nothing between casts.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnoreBody;
    private DynamicTree.RayCastFilterPre? _rayFilter;
    /// <summary>
    /// Scratch arrays double when full and keep their size, so only a query larger than any before
    /// it allocates.
    /// </summary>
    private IDynamicTreeProxy[] _candidates = new IDynamicTreeProxy[1024];
    private RaycastHit[] _hitScratch = new RaycastHit[16];
    private Collider[] _overlapScratch = new Collider[64];

    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// Holds the world and not the array: Add may replace the array, and the loops that drain
        /// it read the field again.
        /// </summary>
        public PhysicsWorld World;
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            var array = World._candidates;
            if (Count == array.Length) Array.Resize(ref World._candidates, array.Length * 2);
            // Written through the field, because the local array is the old one after a resize.
            World._candidates[Count++] = item;
        }
    }

    /// <summary>
    /// Nearest collider along the ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>, triggers only with <paramref name="includeTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
        => CastNearest(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
        => CastNearest(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
        => CastNearest(origin, direction, maxDistance, layerMask, includeTriggers, null, out _);

    /// <summary>Every hit along the ray, nearest first, written into <paramref name="results"/>; returns how many fit.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated test turns away NaN as well as zero and negative distances, and does so
        // before Prepare does any work.
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return 0;
        Prepare();
        var sink = new CandidateSink { World = this };
        var o = origin.ToJ();
        var d = dir.ToJ();
        // The tree query takes no length, so candidates come from the whole ray and maxDistance is
        // applied to each hit below.
        _world.DynamicTree.Query(ref sink, o, d);
        int found = 0;
        for (int i = 0; i < sink.Count; i++)
        {
            var proxy = _candidates[i];
            // Emptied as it is read, so that the buffer does not keep shapes alive after the
            // query.
            _candidates[i] = null!;
            if (proxy is not IColliderShape owned || !Accepts(owned.Owner, layerMask, includeTriggers, null)) continue;
            var shape = (RigidBodyShape)proxy;
            // The direction has unit length, so lambda is the distance itself; a hit at exactly
            // maxDistance counts.
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance) continue;
            if (found == _hitScratch.Length) Array.Resize(ref _hitScratch, found * 2);
            _hitScratch[found++] = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = owned.Owner };
        }
        // Nearest first; equal distances by creation order, so the order never depends on the tree's shape.
        for (int i = 1; i < found; i++)
        {
            // Insertion sort in place: distances 5, 2, 4 become 2, 5, 4 and then 2, 4, 5.
            var item = _hitScratch[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _hitScratch[j])) { _hitScratch[j + 1] = _hitScratch[j]; j--; }
            _hitScratch[j + 1] = item;
        }
        // Cut only after sorting, so five hits with room for three give the nearest three. Slots
        // of results past the returned count keep their old contents.
        int n = Math.Min(found, results.Length);
        Array.Copy(_hitScratch, results, n);
        // Lets go of the colliders the scratch entries refer to.
        Array.Clear(_hitScratch, 0, found);
        return n;
    }

    /// <summary>
    /// Colliders that overlap the sphere, written into <paramref name="results"/> in the order they were
    /// created; returns how many fit.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f)) return 0;
        Prepare();
        var sink = new CandidateSink { World = this };
        // The box around the sphere gives too many candidates, its corners lying outside the
        // sphere; the narrow phase below decides.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        int found = 0;
        for (int i = 0; i < sink.Count; i++)
        {
            var proxy = _candidates[i];
            _candidates[i] = null!;
            if (proxy is not IColliderShape owned || !Accepts(owned.Owner, layerMask, includeTriggers, null)) continue;
            var shape = (RigidBodyShape)proxy;
            if (shape.RigidBody is null) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            // The sphere sits at the origin in this test, so the body is moved relative to it:
            // centre x 10 and body x 12 give 2.
            var position = body.Position - center.ToJ();
            if (!NarrowPhase.Overlap(sphere, shape, orientation, position)) continue;
            if (found == _overlapScratch.Length) Array.Resize(ref _overlapScratch, found * 2);
            _overlapScratch[found++] = owned.Owner;
        }
        for (int i = 1; i < found; i++)
        {
            var item = _overlapScratch[i];
            int j = i - 1;
            while (j >= 0 && _overlapScratch[j].ColliderId > item.ColliderId) { _overlapScratch[j + 1] = _overlapScratch[j]; j--; }
            _overlapScratch[j + 1] = item;
        }
        // With too little room the lowest collider ids are kept, not the nearest colliders.
        int n = Math.Min(found, results.Length);
        Array.Copy(_overlapScratch, results, n);
        Array.Clear(_overlapScratch, 0, found);
        return n;
    }

    /// <summary>
    /// Jitter tests no pair without a dynamic body, so a kinematic body moved into a static or kinematic
    /// trigger (or carrying one into such a collider) is found here, with the same layer rules.
    /// </summary>
    private void SweepMovedKinematicBodies()
    {
        for (int k = 0; k < _movedKinematic.Count; k++)
        {
            var rb = _movedKinematic[k];
            var body = rb.Body;
            // A body noted as moved may have lost its Jitter body since.
            if (body is null) continue;
            for (int i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                var shape = c.Shape;
                if (shape?.RigidBody is null || c.Suppressed) continue;
                var sink = new CandidateSink { World = this };
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(ref sink, box);
                for (int j = 0; j < sink.Count; j++)
                {
                    var proxy = _candidates[j];
                    _candidates[j] = null!;
                    if (proxy is not RigidBodyShape other || other.RigidBody is not { } b2 || b2 == body || proxy is not IColliderShape owned) continue;
                    var o = owned.Owner;
                    // One of the two must be a trigger, and pairs with a dynamic body are left to
                    // Jitter's own step. Two moved kinematic bodies that overlap are met once from
                    // each side.
                    if (!(c.IsTrigger || o.IsTrigger) || o.Suppressed || b2.MotionType == MotionType.Dynamic) continue;
                    if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                    if (NarrowPhase.Overlap(shape, other, body.Orientation, b2.Orientation, body.Position, b2.Position))
                        _contacts.RecordOverlap(c, o);
                }
            }
        }
        // Each noted move is swept once; a body must be noted again to be looked at again.
        _movedKinematic.Clear();
    }

    /// <summary>The wheels' ground ray: solid colliders only, never the car's own.</summary>
    internal bool CastForWheel(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody car, out RaycastHit hit)
        => CastNearest(origin, direction, maxDistance, layerMask, false, car.Body, out hit);

    internal int WheelCountOn(Rigidbody rb)
    {
        int n = 0;
        for (int i = 0; i < _wheels.Count; i++) if (_wheels[i].AttachedRigidbody == rb) n++;
        return n;
    }

    private bool CastNearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return false;
        Prepare();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnoreBody = ignore;
        // Made once and kept, since turning the method into a delegate on every cast would
        // allocate.
        _rayFilter ??= RayFilter;
        // An infinite range is passed to the tree as the largest finite float; the check on lambda
        // below still uses the caller's value.
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance,
            _rayFilter, null, out var proxy, out var normal, out float lambda);
        // Cleared so that the field does not hold on to a body; the other two settings are plain
        // values that the next cast overwrites.
        _queryIgnoreBody = null;
        if (!found || proxy is not IColliderShape owned || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda, Collider = owned.Owner };
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
        => proxy is IColliderShape owned && Accepts(owned.Owner, _queryMask, _queryTriggers, _queryIgnoreBody);

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers, RigidBody? ignore)
    {
        // Layer 3 is bit 8 of the mask, and a mask of -1 takes every layer. The shift uses only
        // the low five bits, so layers must stay within 0 to 31.
        if (c.Suppressed || (layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !includeTriggers) return false;
        // Compares the host body, so all colliders of a compound body are passed over together.
        return ignore is null || c.HostBody != ignore;
    }

    /// <summary>
    /// Strict on both keys: at equal distance, id 7 comes before id 9.
    /// </summary>
    private static bool Before(in RaycastHit a, in RaycastHit b)
        => a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.ColliderId < b.Collider.ColliderId);

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        // Turns away zero, tiny and NaN vectors, and those so long that their length overflows to
        // infinity. (0, 3, 4) has length 5 and gives (0, 0.6, 0.8).
        if (!(len > 1e-12f) || !float.IsFinite(len)) { unit = default; return false; }
        unit = v / len;
        return true;
    }
}
