using System.Numerics;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// World values are derived on demand and cached until this transform or a parent changes. A pose the
/// physics writes back is a world pose: it is kept as it is, and the local one is derived from it only
/// when something asks (see <see cref="SetWorldPoseFromPhysics"/>).
/// </summary>
public sealed class Transform
{
    // Made with the first child: most transforms (limbs, scenery, labels) never have one.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    // Set while the local position and rotation are still to be derived from the world pose the physics
    // wrote, under the parent's world pose of that moment (kept here, as the parent may move on before).
    private bool _localPending;
    private Vector3 _pendingParentPosition;
    private Quaternion _pendingParentRotation;
    private Vector3 _pendingParentScale;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();
    private List<Transform> ChildList => _children ??= new List<Transform>();
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Bumped whenever the pose changes; physics uses it to notice moved transforms.</summary>
    public int PoseVersion { get; private set; }

    // Set while the scenery grid holds this transform's meshes by where they stand: the first change of
    // its world pose takes them out again, for good (see SceneryGrid).
    private bool _sceneryWatched;
    /// <summary>Whether this transform's world pose has changed since the scenery grid first took it in.</summary>
    internal bool MovedSinceSettled { get; private set; }

    internal void WatchForScenery() => _sceneryWatched = true;

    /// <summary>Its world pose or its meshes' placement changed: it is scenery no longer.</summary>
    internal void LeaveScenery()
    {
        if (!_sceneryWatched) return;
        _sceneryWatched = false;
        MovedSinceSettled = true;
        GameObject.Engine.Renderers.Scenery.MarkStale();
    }

    /// <summary>Raised after this transform's own local pose or parent changed (not for a parent's move).</summary>
    internal event Action<Transform>? LocalPoseChanged;

    public int GetSiblingIndex() => _parent is null ? GameObject.Engine.RootIndexOf(GameObject) : _parent.ChildList.IndexOf(this);

    public Vector3 LocalPosition
    {
        get { ResolveLocal(); return _localPosition; }
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite("position", value.ToString()); return; }
            ResolveLocal();
            _localPosition = value;
            OnChanged();
        }
    }

    /// <summary>Stored normalised; a zero quaternion (a default value) counts as no rotation.</summary>
    public Quaternion LocalRotation
    {
        get { ResolveLocal(); return _localRotation; }
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite("rotation", value.ToString()); return; }
            ResolveLocal();
            _localRotation = NormalizeOrIdentity(value);
            OnChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite("scale", value.ToString()); return; }
            ResolveLocal();
            _localScale = value;
            OnChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return _worldScale; } }

    public Vector3 Forward
    {
        get => Rotations.Forward(Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Rotations.Right(Rotation);
    public Vector3 Up => Rotations.Up(Rotation);

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position) || !IsFinite(rotation)) { RefuseNonFinite("pose", $"{position} {rotation}"); return; }
        rotation = NormalizeOrIdentity(rotation);
        _localPending = false;
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = NormalizeOrIdentity(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        OnChanged();
    }

    /// <summary>
    /// Physics write-back of a world pose that is finite and normalised already, for thousands of bodies
    /// per step. The world pose is kept exactly as given and children are marked to follow; the local pose
    /// is derived from it (as <see cref="SetPositionAndRotation"/> would, under the parent's present world
    /// pose) only when something reads or changes it. A ragdoll limb written every step and only drawn
    /// never pays for turning its pose into its parent's frame. Call parents before their children, and
    /// only for the transform of a body in the world (it raises no <see cref="LocalPoseChanged"/>).
    /// </summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        var parent = _parent;
        if (parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
            _localPending = false;
            _worldScale = _localScale;
        }
        else
        {
            parent.UpdateWorld();
            _pendingParentPosition = parent._worldPosition;
            _pendingParentRotation = parent._worldRotation;
            _pendingParentScale = parent._worldScale;
            _localPending = true;
            _worldScale = parent._worldScale * _localScale;
        }
        _worldPosition = position;
        _worldRotation = rotation;
        PoseVersion++;
        if (_sceneryWatched) LeaveScenery();
        // Its own world pose is clean now; everything below it follows from it (and is dirty already if
        // this one was).
        bool wasDirty = _worldDirty;
        _worldDirty = false;
        var children = _children;
        if (!wasDirty && children is not null)
            for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        // No LocalPoseChanged: its listeners are colliders, and those on a body's own object move with the
        // body (reaching each of them cost the write-back a cache miss or two per body).
    }

    /// <summary>
    /// The eager form of <see cref="SetWorldPoseFromPhysics"/>: the local pose at once, the world one
    /// derived again from it. Kept to compare the two (they give the same poses) and to measure.
    /// </summary>
    internal void SetWorldPoseFromPhysicsEagerly(Vector3 position, Quaternion rotation)
    {
        _localPending = false;
        var parent = _parent;
        if (parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            parent.UpdateWorld();
            var inverse = Quaternion.Conjugate(parent._worldRotation);
            var local = Vector3.Transform(position - parent._worldPosition, inverse);
            var s = parent._worldScale;
            _localPosition = s == Vector3.One ? local : new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
            _localRotation = inverse * rotation;
        }
        OnChanged();
    }

    /// <summary>
    /// Derives the local pose from a world pose the physics wrote, if that is still to be done. The world
    /// fields hold that pose until then: a parent's move marks this transform dirty, but its world pose
    /// is derived again only after this.
    /// </summary>
    private void ResolveLocal()
    {
        if (!_localPending) return;
        _localPending = false;
        var inverse = Quaternion.Conjugate(_pendingParentRotation);
        var local = Vector3.Transform(_worldPosition - _pendingParentPosition, inverse);
        var s = _pendingParentScale;
        _localPosition = s == Vector3.One ? local : new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
        _localRotation = inverse * _worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position) || !IsFinite(rotation)) { RefuseNonFinite("pose", $"{position} {rotation}"); return; }
        _localPending = false;
        _localPosition = position;
        _localRotation = NormalizeOrIdentity(rotation);
        OnChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _worldScale.X), SafeDivide(local.Y, _worldScale.Y), SafeDivide(local.Z, _worldScale.Z));
    }

    /// <summary>Rotates a direction into world space (no scale: the length stays).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Scales and rotates a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        UpdateWorld();
        return Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        UpdateWorld();
        var local = Vector3.Transform(world, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _worldScale.X), SafeDivide(local.Y, _worldScale.Y), SafeDivide(local.Z, _worldScale.Z));
    }

    /// <summary>The world position, rotation and scale at once (one check of the cached pose instead of three).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        UpdateWorld();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about the local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        if (inWorldSpace) Rotation = delta * Rotation;
        else LocalRotation = LocalRotation * delta;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="keepWorldPose"/> the world pose stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (!GameObject.IsAlive || GameObject.Dying) throw new InvalidOperationException($"'{GameObject.Name}' is destroyed and cannot change its parent.");
        if (parent is not null) CheckCanParentUnder(parent);
        ResolveLocal();

        Vector3 position = Position; Quaternion rotation = Rotation; Vector3 scale = LossyScale;

        if (_parent is null) GameObject.Engine.RemoveRoot(GameObject);
        else _parent.ChildList.Remove(this);
        _parent = parent;
        if (parent is null) GameObject.Engine.AddRoot(GameObject);
        else parent.ChildList.Add(this);

        if (keepWorldPose)
        {
            if (parent is null) { _localPosition = position; _localRotation = rotation; _localScale = scale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDivide(scale.X, ps.X), SafeDivide(scale.Y, ps.Y), SafeDivide(scale.Z, ps.Z));
            }
        }
        OnChanged();
        GameObject.Engine.OnHierarchyActivityMaybeChanged(GameObject);
    }

    /// <summary>Puts a new object under its parent without it ever having been a root.</summary>
    internal void AttachAtCreation(Transform parent)
    {
        CheckCanParentUnder(parent);
        _parent = parent;
        parent.ChildList.Add(this);
        OnChanged();
    }

    private void CheckCanParentUnder(Transform parent)
    {
        if (parent.GameObject.Engine != GameObject.Engine) throw new InvalidOperationException($"'{parent.GameObject.Name}' belongs to another engine.");
        if (!parent.GameObject.IsAlive) throw new InvalidOperationException($"Cannot put '{GameObject.Name}' under destroyed object '{parent.GameObject.Name}'.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child.");
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (roots for a root).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Engine.MoveRoot(GameObject, index); return; }
        var siblings = _parent.ChildList;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        if (_children is null) return null;
        foreach (var child in _children) if (child.GameObject.Name == name) return child;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first in hierarchy order.</summary>
    public Transform? FindDeep(string name)
    {
        if (_children is null) return null;
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent.ChildList.Remove(this);
        else GameObject.Engine.RemoveRoot(GameObject);
        _parent = null;
    }

    private void OnChanged()
    {
        MarkDirty();
        LocalPoseChanged?.Invoke(this);
    }

    private void MarkDirty()
    {
        PoseVersion++;
        if (_sceneryWatched) LeaveScenery();
        // A clean child always has clean ancestors, so a dirty transform has only dirty descendants.
        if (_worldDirty) return;
        _worldDirty = true;
        if (_children is null) return;
        foreach (var c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        ResolveLocal();
        if (_parent is null)
        {
            _worldPosition = _localPosition; _worldRotation = _localRotation; _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static Quaternion NormalizeOrIdentity(Quaternion q)
        => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    // A NaN that got in would spread to every child, collider and camera; keep the last good pose and say so.
    private void RefuseNonFinite(string what, string value)
        => GameObject.Engine.Log.Error($"Ignored a {what} of {value} for '{GameObject.Name}': not a finite number.", GameObject);
}
