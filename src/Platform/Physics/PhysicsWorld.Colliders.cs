using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

// Which body each collider hangs on, and the shapes and mass of each body.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();

    internal Collider? OwnerOfShape(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    private readonly TreeReserve _treeReserve = new();
    private int _colliderCount;

    /// <summary>A collider was made (its creation moment): it counts towards the room kept for shapes.</summary>
    internal void OnColliderCreated(Collider c)
    {
        _colliderCount++;
        if (!c.Enabled) c.EnsurePrimitive();
    }

    internal void OnColliderForgotten() => _colliderCount--;

    /// <summary>
    /// Makes room for every collider made so far to be attached at once: the owner table, and the nodes
    /// of Jitter's tree of shapes, which grows by doubling its node array as shapes join it. Colliders
    /// that start switched off then attach in play without growing either.
    /// </summary>
    private void ReserveForColliders()
    {
        _shapeOwners.EnsureCapacity(_colliderCount);
        int waiting = _colliderCount - _shapeOwners.Count;
        _treeReserve.Reserve(_world.DynamicTree, _world.DynamicTree.Proxies.Count + waiting);
        ReserveJitterTables();
    }

    private Task? _reserving;

    /// <summary>
    /// Grows the tree of shapes for <paramref name="shapes"/> shapes in the world at once, so that the first
    /// level that holds that many builds and plays without growing it: on a worker, for the engine's start,
    /// while the host opens its window. <see cref="FinishReservingShapes"/> waits for it; stepping, a query,
    /// applying pending changes and disposing wait for it too. Nothing else may touch this world before then.
    /// </summary>
    public void StartReservingShapes(int shapes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shapes);
        FinishReservingShapes();
        var tree = _world.DynamicTree;
        _reserving = Task.Run(() =>
        {
            _treeReserve.Reserve(tree, shapes);
            ReserveContactTablesFor(shapes);
        });
    }

    /// <summary>Waits for the room started by <see cref="StartReservingShapes"/> (returns at once when none is on its way).</summary>
    public void FinishReservingShapes()
    {
        if (_reserving is not { } pending) return;
        _reserving = null;
        pending.GetAwaiter().GetResult();
    }

    internal void OnColliderActivated(Collider c)
    {
        if (c.Suppressed)
        {
            c.Suppressed = false;
            // Not attached yet: it attaches, in play, at the next prepare.
            if (c.QueuedForResolve) return;
            // Still on the body it was switched off on, unchanged: it simply takes part again.
            if (c.HostBody is not null && !c.GeometryDirty && c.AttachedRigidbody is { Body: not null } rb && rb.GameObject == c.GameObject)
            {
                if (rb.IsKinematic) NoteKinematicChange(rb);
                return;
            }
            DetachShape(c);
        }
        QueueResolve(c);
    }

    /// <summary>
    /// Keeps a switched-off collider attached (or attaching) but out of play; false if it is neither
    /// attached nor waiting to be.
    /// </summary>
    internal bool SuppressCollider(Collider c)
    {
        if (c.QueuedForResolve)
        {
            // Switched off before its first step (a ragdoll made limp-free at once): attach it out of play.
            c.Suppressed = true;
            return true;
        }
        if (c.HostBody is null || c.Shape?.RigidBody is null) return false;
        c.Suppressed = true;
        _contacts.OnColliderDetached(c);
        _contacts.OnFilterChanged(c);
        return true;
    }

    internal void OnColliderDeactivated(Collider c)
    {
        // Detach at once, so that queries in the same frame no longer see it; its trigger exits go out after the next step.
        DetachShape(c);
        if (!c.QueuedForResolve) return;
        c.QueuedForResolve = false;
        _resolveQueue.Remove(c);
    }

    /// <summary>Size, centre, trigger flag or layer changed.</summary>
    internal void OnColliderChanged(Collider c, bool filterChanged)
    {
        if (!c.IsActiveAndEnabled) return;
        if (filterChanged) _contacts.OnFilterChanged(c);
        QueueResolve(c);
    }

    /// <summary>The collider's own transform moved or changed parent.</summary>
    internal void OnColliderMoved(Collider c)
    {
        // Colliders on their body's own object move with it; only the others need a new placement.
        if (c.AttachedRigidbody is { } rb && rb.GameObject == c.GameObject) return;
        if (c.IsActiveAndEnabled) QueueResolve(c);
    }

    /// <summary>
    /// A shape's layer or switch changed: the broad phase, which keeps no pair for a switched-off shape or
    /// for layers kept apart, finds its pairs again (pairs it can no longer keep are passed over until it
    /// drops them).
    /// </summary>
    internal void RefreshPairs(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        var tree = _world.DynamicTree;
        if (tree.Proxies.Contains(shape)) tree.Update(shape);
    }

    private void QueueResolve(Collider c)
    {
        if (c.QueuedForResolve) return;
        c.QueuedForResolve = true;
        _resolveQueue.Add(c);
    }

    private void ResolveColliders()
    {
        for (int i = 0; i < _resolveQueue.Count; i++)
        {
            var c = _resolveQueue[i];
            c.QueuedForResolve = false;
            if ((!c.IsActiveAndEnabled && !c.Suppressed) || !c.GameObject.IsAlive) { DetachShape(c); continue; }
            var owner = FindOwner(c);
            bool sameOwner = owner is null ? c.StaticBody is not null && c.AttachedRigidbody is null : c.AttachedRigidbody == owner;
            if (sameOwner && !c.GeometryDirty)
            {
                // Only the placement changed.
                if (owner is null) PlaceStaticBody(c);
                else { ComputeLocalPose(c, owner); QueueShapeRebuild(owner); }
                continue;
            }
            bool suppressed = c.Suppressed;
            DetachShape(c);
            c.Suppressed = suppressed;
            if (owner is null)
            {
                var body = TakeBody();
                body.MotionType = MotionType.Static;
                body.Friction = c.Friction;
                c.StaticBody = body;
                c.HostBody = body;
                c.LocalPosition = Vector3.Zero;
                c.LocalRotation = Quaternion.Identity;
                var shape = c.PlaceShape(c.Center * c.Transform.LossyScale, c.PrimitiveRotation);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapeOwners[shape.ShapeId] = c;
                PlaceStaticBody(c);
                c.StaticSlot = _staticColliders.Count;
                _staticColliders.Add(c);
            }
            else
            {
                c.AttachedRigidbody = owner;
                c.HostBody = owner.Body;
                ComputeLocalPose(c, owner);
                owner.Colliders.Add(c);
                QueueShapeRebuild(owner);
            }
        }
        _resolveQueue.Clear();
    }

    /// <summary>The nearest active rigid body on the collider's object or a parent.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled && rb.Body is not null) return rb;
        }
        return null;
    }

    private static void ComputeLocalPose(Collider c, Rigidbody owner)
    {
        var ct = c.Transform;
        if (ct == owner.Transform)
        {
            c.LocalPosition = c.Center * ct.LossyScale;
            c.LocalRotation = Quaternion.Identity;
            return;
        }
        var bt = owner.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        c.LocalPosition = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        c.LocalRotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    internal static void PlaceStaticBody(Collider c)
    {
        var body = c.StaticBody;
        if (body is null) return;
        var t = c.Transform;
        body.Orientation = t.Rotation.ToJ();
        body.Position = t.Position.ToJ();
        c.StaticPoseVersion = t.PoseVersion;
    }

    /// <summary>Takes the collider's shape off whatever body holds it, with the trigger exits that follow.</summary>
    internal void DetachShape(Collider c)
    {
        _contacts.OnColliderDetached(c);
        var shape = c.Shape;
        if (c.StaticBody is not null)
        {
            if (shape is not null) _shapeOwners.Remove(shape.ShapeId);
            LetGoOf(c.StaticBody);
            c.StaticBody = null;
            RemoveStatic(c);
        }
        else if (c.AttachedRigidbody is { } rb)
        {
            if (shape is not null && shape.RigidBody is not null)
            {
                _shapeOwners.Remove(shape.ShapeId);
                shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            rb.Colliders.Remove(c);
            if (rb.Body is not null) QueueShapeRebuild(rb);
        }
        c.AttachedRigidbody = null;
        c.HostBody = null;
        c.Suppressed = false;
    }

    private void RemoveStatic(Collider c)
    {
        int slot = c.StaticSlot;
        if (slot < 0) return;
        var last = _staticColliders[^1];
        _staticColliders[slot] = last;
        last.StaticSlot = slot;
        _staticColliders.RemoveAt(_staticColliders.Count - 1);
        c.StaticSlot = -1;
    }

    private void RebuildDirtyBodies()
    {
        for (int i = 0; i < _shapeDirtyBodies.Count; i++)
        {
            var rb = _shapeDirtyBodies[i];
            if (rb.Body is not null) RebuildBody(rb);
        }
        for (int i = 0; i < _shapeDirtyBodies.Count; i++) _shapeDirtyBodies[i].QueuedForShapeRebuild = false;
        _shapeDirtyBodies.Clear();
    }

    /// <summary>Puts the body's shapes around its centre of mass and sets mass and inertia from the solid ones.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.MassDirty = false;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var s = rb.Colliders[i].Shape;
            if (s?.RigidBody is not null)
            {
                _shapeOwners.Remove(s.ShapeId);
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        // Unit-density mass of the solid shapes, about the transform origin.
        float unitMass = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger) continue;
            c.PrimitiveMass(out float m, out _);
            unitMass += m;
            weighted += c.LocalPosition * m;
        }
        var com = rb.ExplicitCenterOfMass ?? (unitMass > 0f ? weighted / unitMass : Vector3.Zero);

        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.PlaceShape(c.LocalPosition - com, c.LocalRotation * c.PrimitiveRotation);
            if (c.IsTrigger) continue;
            c.PrimitiveMass(out float m, out var own);
            var turned = JitterConvert.Rotate(own, c.LocalRotation);
            var d = c.LocalPosition - com;
            float dd = d.LengthSquared();
            inertia = new JSymmetricMatrix(
                inertia.M11 + turned.M11 + m * (dd - d.X * d.X),
                inertia.M12 + turned.M12 - m * d.X * d.Y,
                inertia.M13 + turned.M13 - m * d.X * d.Z,
                inertia.M22 + turned.M22 + m * (dd - d.Y * d.Y),
                inertia.M23 + turned.M23 - m * d.Y * d.Z,
                inertia.M33 + turned.M33 + m * (dd - d.Z * d.Z));
        }
        // The Jitter body sits at the centre of mass. It is placed while it holds no shapes: moving it
        // afterwards would take every shape out of the broad phase and put it back, once per setter.
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.ComLocal = com;
        body.Position = (t.Position + Vector3.Transform(com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        rb.SyncedPoseVersion = t.PoseVersion;

        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var shape = rb.Colliders[i].Shape!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = rb.Colliders[i];
        }

        float mass = rb.Mass;
        if (unitMass > 0f)
        {
            float k = mass / unitMass;
            inertia = new JSymmetricMatrix(inertia.M11 * k, inertia.M12 * k, inertia.M13 * k, inertia.M22 * k, inertia.M23 * k, inertia.M33 * k);
        }
        else inertia = new JSymmetricMatrix(mass, 0, 0, mass, 0, mass);
        body.SetMassInertia(inertia, mass, false);

        // A kinematic body's new shapes are looked at against resting triggers in this step.
        if (rb.IsKinematic) NoteKinematicChange(rb);
        ReserveContactsOf(rb);
    }
}
