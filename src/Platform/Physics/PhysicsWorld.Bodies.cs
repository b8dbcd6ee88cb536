using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

// Bodies and their transforms: the pick-up before a step (kinematic bodies sweep to their transforms,
// moved dynamic ones jump), forces, and the write-back after it, tree by tree.
public sealed partial class PhysicsWorld
{
    private void SyncStatics()
    {
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var t = c.Transform;
            if (t.PoseVersion == c.StaticPoseVersion) continue;
            PlaceStaticBody(c);
        }
    }

    private void SyncBodiesIn(float dt)
    {
        bool depthChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.CachedTransform;
            bool moved = t.PoseVersion != rb.SyncedPoseVersion;
            if (moved)
            {
                // Only a changed transform can have a new parent.
                int depth = DepthOf(t, out int rootId);
                if (depth != rb.Depth || rootId != rb.RootId) { rb.Depth = depth; rb.RootId = rootId; depthChanged = true; }
            }
            var body = rb.Body!;
            rb.AwakeAtStepStart = body.Data.IsActive;
            if (rb.IsKinematic)
            {
                if (!moved && !rb.KinematicMoving) continue;
                if (!TakesPart(rb))
                {
                    // Nothing can touch it (its colliders are off and no joint leads to a simulated body):
                    // it stays put until it matters, then catches up with its transform in one go.
                    if (rb.KinematicMoving) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; rb.KinematicMoving = false; }
                    continue;
                }
                if (FollowTransform(rb, body, t, dt)) NoteKinematicChange(rb);
            }
            else if (moved)
            {
                // Someone set the transform of a simulated body: it jumps there, keeping its velocity.
                var rot = t.Rotation;
                Jump(body, t.Position + Vector3.Transform(rb.ComLocal, rot), rot);
                rb.SyncedPoseVersion = t.PoseVersion;
            }
        }
        if (depthChanged || _depthOrderDirty) SortBodiesByDepth();
    }

    /// <summary>
    /// Moves a body to a pose. An awake dynamic body gets the pose written straight into its state: Jitter
    /// refreshes its bounds and contacts in the step anyway, while its public setters rebuild them at
    /// once, twice (about 13 µs a body), which a ragdoll limb whose parent rides on the car pays every step.
    /// </summary>
    private static void Jump(RigidBody body, Vector3 position, Quaternion rotation)
    {
        ref var data = ref body.Data;
        if (data.IsActive && data.MotionType == MotionType.Dynamic)
        {
            data.Position = position.ToJ();
            data.Orientation = rotation.ToJ();
            return;
        }
        body.Orientation = rotation.ToJ();
        body.Position = position.ToJ();
    }

    /// <summary>Whether a kinematic body can meet anything: a collider in play, or a joint to a simulated body.</summary>
    private static bool TakesPart(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++) if (!colliders[i].Suppressed) return true;
        var joined = rb.NonColliding;
        for (int i = 0; i < joined.Count; i++) if (!joined[i].IsKinematic) return true;
        return false;
    }

    /// <summary>Sets a kinematic body on its way to its transform; true when it moves in this step.</summary>
    private static bool FollowTransform(Rigidbody rb, RigidBody body, Transform t, float dt)
    {
        if (t.PoseVersion == rb.SyncedPoseVersion)
        {
            if (!rb.KinematicMoving) return false;
            // It arrived last step: stop it so that it can fall asleep.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return false;
        }
        rb.SyncedPoseVersion = t.PoseVersion;
        var targetRot = t.Rotation;
        var target = t.Position + Vector3.Transform(rb.ComLocal, targetRot);
        var current = body.Position.ToN();
        var currentRot = body.Orientation.ToN();
        var delta = target - current;
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = target.ToJ();
            body.Orientation = targetRot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicMoving = false;
            return true;
        }
        var velocity = (delta / dt).ToJ();
        var angular = (AngularDelta(currentRot, targetRot) / dt).ToJ();
        ref var data = ref body.Data;
        if (data.IsActive)
        {
            // Awake already: the state takes the velocities directly (the setters would also queue a wake-up).
            data.Velocity = velocity;
            data.AngularVelocity = angular;
        }
        else
        {
            body.Velocity = velocity;
            body.AngularVelocity = angular;
        }
        rb.KinematicMoving = true;
        return true;
    }

    /// <summary>Rotation vector (axis × angle, radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f) q = -q;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            var body = rb.Body;
            if (body is not null && !rb.IsKinematic && rb.HasPendingForce)
            {
                ref var data = ref body.Data;
                var dv = rb.PendingForce * (dt / rb.Mass);
                var dw = JVector.Transform(rb.PendingTorque.ToJ(), data.InverseInertiaWorld).ToN() * dt;
                body.Velocity = (body.Velocity.ToN() + dv).ToJ();
                if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
            }
            rb.ClearPendingForces();
        }
        _forced.Clear();
    }

    /// <summary>
    /// Writes the local poses at once instead of when asked (the transforms end up with the same poses):
    /// for comparing the two and measuring.
    /// </summary>
    internal bool EagerPoseWriteBack { get; set; }

    /// <summary>Below this many bodies the write-back stays on the main thread.</summary>
    private const int ParallelWriteBackBodies = 256;

    private void SyncBodiesOut()
    {
        if (_depthOrderDirty) SortBodiesByDepth();
        int trees = _treeStarts.Count - 1;
        if (LastStepOnWorkers && _bodies.Count >= ParallelWriteBackBodies && trees > 1)
        {
            lock (SharedWorkerPool.Gate)
            {
                Jitter2.Parallelization.Parallel.ForBatch(0, trees, Math.Min(trees, Environment.ProcessorCount), _writeTrees);
                // Running a batch wakes the workers and nothing else puts them back to rest: awake, they
                // yield in a loop until the next step ends, taking cores from the rest of the frame.
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }
        else if (trees > 0)
            WriteTrees(new Jitter2.Parallelization.Parallel.Batch(0, trees));
        if (_recoveries > 0) RecoverInvalidBodies();
    }

    /// <summary>Writes the poses of dynamic bodies back to their transforms, tree by tree, parents first.</summary>
    private void WriteTrees(Jitter2.Parallelization.Parallel.Batch batch)
    {
        int from = _treeStarts[batch.Start], to = _treeStarts[batch.End];
        for (int i = from; i < to; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            ref var data = ref body.Data;
            if (!data.IsActive) continue;
            var rot = data.Orientation.ToN();
            var pos = data.Position.ToN() - Vector3.Transform(rb.ComLocal, rot);
            if (!IsFinite(pos) || !IsFinite(rot)) { rb.Invalid = true; Interlocked.Increment(ref _recoveries); continue; }
            var t = rb.CachedTransform;
            if (EagerPoseWriteBack) t.SetWorldPoseFromPhysicsEagerly(pos, rot);
            else t.SetWorldPoseFromPhysics(pos, rot);
            rb.SyncedPoseVersion = t.PoseVersion;
        }
    }

    private void RecoverInvalidBodies()
    {
        _recoveries = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Invalid) continue;
            rb.Invalid = false;
            Recover(rb, rb.Body!, rb.CachedTransform);
        }
    }

    /// <summary>A body blew up (infinite or NaN pose): put it back where its transform is, at rest.</summary>
    private void Recover(Rigidbody rb, RigidBody body, Transform t)
    {
        _engine.Log.Warning($"Physics body of '{rb.Name}' became invalid; reset to its transform at rest.", rb.GameObject);
        var rot = t.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = (t.Position + Vector3.Transform(rb.ComLocal, rot)).ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.SyncedPoseVersion = t.PoseVersion;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X + q.Y + q.Z + q.W);

    internal void SyncBodiesOutForBenchmark() => SyncBodiesOut();
    internal void SyncBodiesInForBenchmark() { Prepare(); SyncBodiesIn(StepLength); }

    /// <summary>
    /// A kinematic body got new or re-enabled shapes: Jitter will not test it against static or other
    /// kinematic colliders, so the next step's kinematic sweep looks at it as if it had moved.
    /// </summary>
    internal void NoteKinematicChange(Rigidbody rb)
    {
        if (!rb.KinematicOverlaps || rb.MovedInStep == StepCount + 1) return;
        rb.MovedInStep = StepCount + 1;
        _movedKinematic.Add(rb);
    }

    internal void OnForceAdded(Rigidbody rb) => _forced.Add(rb);

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = TakeBody();
        rb.ConfigureNewBody(body);
        var rot = t.Rotation;
        body.Orientation = rot.ToJ();
        body.Position = t.Position.ToJ();
        rb.ComLocal = Vector3.Zero;
        rb.SyncedPoseVersion = t.PoseVersion;
        rb.Depth = DepthOf(t, out rb.RootId);
        // A kinematic body at rest need not wait a second to fall asleep; moving its transform wakes it.
        if (rb.IsKinematic) body.SetActivationState(false);
        rb.BodyIndex = _bodies.Count;
        _bodies.Add(rb);
        _depthOrderDirty = true;
        QueueShapeRebuild(rb);
        _jointsPending = true;
        // Colliders below it may have hung on a parent body or been static until now.
        RequeueCollidersBelow(rb.GameObject);
    }

    /// <summary>
    /// Queues the colliders of this tree that are already in the world, to find their owner again. The
    /// others need nothing: one that is switched on later queues itself then. A level's bodies all come
    /// here as it is built, so the walk looks at each component once and asks only whether it is a collider.
    /// </summary>
    private void RequeueCollidersBelow(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.IsAlive && (c.HostBody is not null || c.StaticBody is not null || c.Suppressed))
                QueueResolve(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) RequeueCollidersBelow(children[i].GameObject);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null) return;
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c);
            if (c.IsActiveAndEnabled) QueueResolve(c);
        }
        rb.Colliders.Clear();
        // The body's constraints go with it; the joints rebuild when both ends are back.
        for (int i = rb.Joints.Count - 1; i >= 0; i--) rb.Joints[i].OnBodyRemoved(rb);
        _jointsPending = true;
        LetGoOf(rb.Body);
        rb.Body = null;
        int index = rb.BodyIndex;
        if ((uint)index >= (uint)_bodies.Count || _bodies[index] != rb) index = _bodies.IndexOf(rb);
        if (index >= 0)
        {
            // The last body takes the free place; the list is sorted again before the next write-back.
            var last = _bodies[^1];
            _bodies[index] = last;
            last.BodyIndex = index;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        _depthOrderDirty = true;
        if (rb.QueuedForShapeRebuild)
        {
            rb.QueuedForShapeRebuild = false;
            _shapeDirtyBodies.Remove(rb);
        }
        rb.ClearPendingForces();
        rb.BodyIndex = -1;
    }

    internal void OnBodyShapeChanged(Rigidbody rb)
    {
        if (rb.Body is not null) QueueShapeRebuild(rb);
    }

    private void QueueShapeRebuild(Rigidbody rb)
    {
        rb.MassDirty = true;
        if (rb.QueuedForShapeRebuild) return;
        rb.QueuedForShapeRebuild = true;
        _shapeDirtyBodies.Add(rb);
    }

    private void RefreshDamping()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Drag = _bodies[i].Drag;
    }

    private static int DepthOf(Transform t, out int rootId)
    {
        int depth = 0;
        var root = t;
        for (var p = t.Parent; p is not null; p = p.Parent) { depth++; root = p; }
        rootId = root.GameObject.InstanceId;
        return depth;
    }

    /// <summary>
    /// Orders the bodies tree by tree, parents before children, and notes where each tree starts: trees
    /// write their transforms back independently, so they can be written in parallel.
    /// </summary>
    private void SortBodiesByDepth()
    {
        _depthOrderDirty = false;
        // Insertion sort: stable, and the list is nearly sorted every time.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var item = _bodies[i];
            int j = i - 1;
            while (j >= 0 && Later(_bodies[j], item)) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = item;
        }
        _treeStarts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BodyIndex = i;
            if (i == 0 || _bodies[i].RootId != _bodies[i - 1].RootId) _treeStarts.Add(i);
        }
        _treeStarts.Add(_bodies.Count);
    }

    private static bool Later(Rigidbody a, Rigidbody b) => a.RootId != b.RootId ? a.RootId > b.RootId : a.Depth > b.Depth;
}
