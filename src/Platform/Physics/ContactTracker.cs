using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Turns what Jitter saw during a step into the components' trigger enter, stay and exit and collision
/// enter moments, delivered on the main thread after the step. Overlaps of this step are compared with
/// the last step's; a pair whose bodies both slept keeps its state, and a collider that leaves the world
/// while inside a trigger gets its exit after the next step.
/// </summary>
internal sealed class ContactTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider A, B;
        public int Stamp;
    }

    private readonly record struct TriggerEvent(Kind Kind, Collider A, Collider B);

    private struct NewContact
    {
        public ulong Key1, Key2;
        public Vector3 Velocity1, Velocity2;
    }

    private readonly PhysicsWorld _world;
    private readonly Engine _engine;
    private readonly object _gate = new();
    // Sized for a few hundred ragdolls landing at once, so that a busy level does not grow them mid-play.
    private readonly List<(Collider A, Collider B)> _recorded = new(1024);
    private readonly Dictionary<long, Pair> _pairs = new(1024);
    private readonly List<long> _gone = new(64);
    private readonly List<TriggerEvent> _events = new(1024);
    private readonly List<TriggerEvent> _pendingExits = new(64);
    private readonly List<NewContact> _newContacts = new(4096);
    private readonly List<Collision> _collisionPool = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private int _stamp;
    private bool _concurrent;
    private bool _delivering;

    public ContactTracker(PhysicsWorld world, Engine engine)
    {
        _world = world;
        _engine = engine;
        _onBeginCollide = OnBeginCollide;
    }

    /// <summary>Handler that every body subscribes to its Jitter body's contact start.</summary>
    public Action<Arbiter> BeginCollideHandler => _onBeginCollide;

    public int TriggerPairCount => _pairs.Count;
    public int OverlapsLastStep { get; private set; }
    public int NewContactsLastStep { get; private set; }

    /// <summary>Starts a step; <paramref name="onWorkers"/> when Jitter's worker threads may report into it.</summary>
    public void BeginStep(bool onWorkers)
    {
        _recorded.Clear();
        _newContacts.Clear();
        _concurrent = onWorkers;
    }

    /// <summary>Called from the narrow phase, possibly on a worker thread.</summary>
    public void RecordOverlap(Collider a, Collider b)
    {
        var pair = a.ColliderId < b.ColliderId ? (a, b) : (b, a);
        // A step on the calling thread alone needs no lock: a crowd's triggers report hundreds a step.
        if (!_concurrent) { _recorded.Add(pair); return; }
        lock (_gate) _recorded.Add(pair);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var entry = new NewContact
        {
            Key1 = data.Key.Key1,
            Key2 = data.Key.Key2,
            Velocity1 = arbiter.Body1.Velocity.ToN(),
            Velocity2 = arbiter.Body2.Velocity.ToN(),
        };
        if (!_concurrent) { _newContacts.Add(entry); return; }
        lock (_gate) _newContacts.Add(entry);
    }

    public void EndStep()
    {
        _stamp++;
        OverlapsLastStep = _recorded.Count;
        NewContactsLastStep = _newContacts.Count;
        BuildTriggerEvents();
        DeliverTriggerEvents();
        DeliverCollisions();
    }

    private void BuildTriggerEvents()
    {
        _events.Clear();
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();

        // Worker threads record in any order; sorting makes the callbacks repeatable.
        if (_recorded.Count > 1) _recorded.Sort(static (x, y) => KeyOf(x.A, x.B).CompareTo(KeyOf(y.A, y.B)));
        long last = long.MinValue;
        for (int i = 0; i < _recorded.Count; i++)
        {
            var (a, b) = _recorded[i];
            long key = KeyOf(a, b);
            if (key == last) continue;
            last = key;
            if (a.HostBody is null || b.HostBody is null || a.Suppressed || b.Suppressed) continue;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            pair.A = a; pair.B = b; pair.Stamp = _stamp;
            _events.Add(new TriggerEvent(existed ? Kind.Stay : Kind.Enter, a, b));
        }

        _gone.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp) continue;
            if (!Tested(pair.A) && !Tested(pair.B))
            {
                // Nobody tested the pair this step (both sides asleep or resting): nothing moved, so the
                // overlap holds. Like a sleeping body, it sends no stay until something moves again.
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, key).Stamp = _stamp;
                continue;
            }
            _gone.Add(key);
            _events.Add(new TriggerEvent(Kind.Exit, pair.A, pair.B));
        }
        for (int i = 0; i < _gone.Count; i++) _pairs.Remove(_gone[i]);
    }

    /// <summary>Whether this step looked at the collider's overlaps: an awake dynamic body, or a kinematic one that moved.</summary>
    private bool Tested(Collider c)
    {
        var host = c.HostBody;
        if (host is null) return true;
        var rb = c.AttachedRigidbody;
        if (rb is null) return false;
        // A body woken during the step is awake after it but was not tested in it.
        if (host.MotionType == MotionType.Dynamic) return rb.AwakeAtStepStart;
        return rb.MovedInStep == _world.StepCount;
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.ColliderId, b.ColliderId), hi = Math.Max(a.ColliderId, b.ColliderId);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>The collider left the world: its open overlaps end with an exit after the next step.</summary>
    public void OnColliderDetached(Collider c)
    {
        if (_pairs.Count == 0) return;
        _gone.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.A == c || pair.B == c) { _gone.Add(key); _pendingExits.Add(new TriggerEvent(Kind.Exit, pair.A, pair.B)); }
        for (int i = 0; i < _gone.Count; i++) _pairs.Remove(_gone[i]);
        _gone.Clear();
    }

    /// <summary>Layer or trigger flag changed: solid contacts of the collider are dropped, so that they are judged anew.</summary>
    public void OnFilterChanged(Collider c)
    {
        var shape = c.Shape;
        var body = c.HostBody;
        if (shape is null || body is null) return;
        RemoveArbitersOf(body, shape.ShapeId);
    }

    public void OnFilterChangedEverywhere()
    {
        // Rare (set-up time): drop every contact and let the next step rebuild them under the new matrix.
        var world = _world.Jitter;
        foreach (var body in world.RigidBodies) RemoveArbitersOf(body, null);
    }

    private readonly List<Arbiter> _arbiterScratch = new();

    private void RemoveArbitersOf(RigidBody body, ulong? shapeId)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (shapeId is null || data.Key.Key1 == shapeId || data.Key.Key2 == shapeId) _arbiterScratch.Add(arbiter);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++) _world.Jitter.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
    }

    // ---- delivery ----

    private void DeliverTriggerEvents()
    {
        if (_events.Count == 0) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                // A collider switched off by an earlier callback of this batch gets its exit next step instead.
                if (e.Kind != Kind.Exit && (e.A.HostBody is null || e.B.HostBody is null || e.A.Suppressed || e.B.Suppressed)) continue;
                var moment = e.Kind switch { Kind.Enter => Moments.TriggerEnter, Kind.Stay => Moments.TriggerStay, _ => Moments.TriggerExit };
                DeliverTrigger(moment, e.A, e.B);
                DeliverTrigger(moment, e.B, e.A);
            }
        }
        finally { _delivering = false; _events.Clear(); }
    }

    private void DeliverTrigger(Moments moment, Collider self, Collider other)
    {
        var go = self.GameObject;
        CallTrigger(go, moment, other);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != go) CallTrigger(rb.GameObject, moment, other);
    }

    private void CallTrigger(GameObject go, Moments moment, Collider other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || (c.Overrides & moment) == 0) continue;
            try
            {
                switch (moment)
                {
                    case Moments.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Moments.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!_engine.RethrowComponentExceptions)
            {
                _engine.ReportException(c, moment == Moments.TriggerEnter ? "OnTriggerEnter" : moment == Moments.TriggerStay ? "OnTriggerStay" : "OnTriggerExit", ex);
            }
        }
    }

    private void DeliverCollisions()
    {
        int count = _newContacts.Count;
        if (count == 0) return;
        if (count > 1) _newContacts.Sort(static (x, y) => x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2.CompareTo(y.Key2));
        ulong lastKey1 = 0, lastKey2 = 0;
        for (int i = 0; i < count; i++)
        {
            var nc = _newContacts[i];
            // Both bodies of a pair raise the start of the same contact.
            if (i > 0 && nc.Key1 == lastKey1 && nc.Key2 == lastKey2) continue;
            lastKey1 = nc.Key1; lastKey2 = nc.Key2;
            var c1 = _world.OwnerOfShape(nc.Key1);
            var c2 = _world.OwnerOfShape(nc.Key2);
            if (c1 is null || c2 is null || c1.IsTrigger || c2.IsTrigger) continue;
            bool wants1 = Wants(c1), wants2 = Wants(c2);
            if (!wants1 && !wants2) continue;

            var impulseOn2 = Vector3.Zero;
            var toFill = Rent();
            var mirror = Rent();
            int points = 0;
            if (_world.Jitter.GetArbiter(nc.Key1, nc.Key2, out var arbiter) && arbiter is not null)
            {
                ref var data = ref arbiter.Handle.Data;
                var body1Pos = arbiter.Body1.Position.ToN();
                // Jitter's normal is the direction in which the contact pushes body 2.
                float towardsC2 = arbiter.Body2 == c2.HostBody ? 1f : -1f;
                uint mask = data.UsageMask;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var contact = ref ContactAt(ref data, k);
                    var n = contact.Normal.ToN();
                    impulseOn2 += (n * contact.Impulse + contact.Tangent1.ToN() * contact.TangentImpulse1 + contact.Tangent2.ToN() * contact.TangentImpulse2) * towardsC2;
                    var point = body1Pos + contact.RelativePosition1.ToN();
                    toFill.SetContact(points, new ContactPoint(point, -n * towardsC2, 0f));
                    mirror.SetContact(points, new ContactPoint(point, n * towardsC2, 0f));
                    points++;
                }
            }

            if (points == 0)
            {
                // The contact ended within its first step: report one point between the two shapes, so
                // that a collision always has a point to spawn an effect at.
                var p1 = c1.WorldCenter;
                var p2 = c2.WorldCenter;
                var n = p1 - p2;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                var mid = (p1 + p2) * 0.5f;
                toFill.SetContact(0, new ContactPoint(mid, n, 0f));
                mirror.SetContact(0, new ContactPoint(mid, -n, 0f));
                points = 1;
            }

            Fill(toFill, c1, c2, -impulseOn2, nc.Velocity2 - nc.Velocity1, points);
            Fill(mirror, c2, c1, impulseOn2, nc.Velocity1 - nc.Velocity2, points);
            if (wants1) DeliverCollision(c1, toFill);
            if (wants2 && c2.HostBody is not null) DeliverCollision(c2, mirror);
            Return(toFill);
            Return(mirror);
        }
        _newContacts.Clear();
    }

    private static ref Jitter2.Dynamics.ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static void Fill(Collision c, Collider self, Collider other, Vector3 impulse, Vector3 relative, int points)
    {
        c.ThisCollider = self;
        c.Collider = other;
        c.Impulse = impulse;
        c.RelativeVelocity = relative;
        c.ContactCount = points;
    }

    private static bool Wants(Collider c) => WantsOn(c.GameObject) || (c.AttachedRigidbody is { } rb && rb.GameObject != c.GameObject && WantsOn(rb.GameObject));

    private static bool WantsOn(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled && (list[i].Overrides & Moments.CollisionEnter) != 0) return true;
        return false;
    }

    private void DeliverCollision(Collider self, Collision collision)
    {
        CallCollision(self.GameObject, collision);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != self.GameObject) CallCollision(rb.GameObject, collision);
    }

    private void CallCollision(GameObject go, Collision collision)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || (c.Overrides & Moments.CollisionEnter) == 0) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception ex) when (!_engine.RethrowComponentExceptions) { _engine.ReportException(c, "OnCollisionEnter", ex); }
        }
    }

    private Collision Rent()
    {
        int n = _collisionPool.Count;
        if (n == 0) return new Collision();
        var c = _collisionPool[n - 1];
        _collisionPool.RemoveAt(n - 1);
        return c;
    }

    private void Return(Collision c)
    {
        c.Collider = null!;
        c.ThisCollider = null!;
        _collisionPool.Add(c);
    }
}
