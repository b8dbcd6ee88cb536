using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckway.Platform;

/// <summary>
/// A shape that takes part in contacts and queries. It belongs to the nearest active
/// <see cref="Rigidbody"/> on its object or a parent (several colliders then form one compound body);
/// without one it is static. A trigger reports overlaps and pushes nothing. Its physics layer and tag
/// are its object's.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private Action<GameObject>? _onLayerChanged;
    private Action<Transform>? _onPoseChanged;

    internal readonly int ColliderId = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal ColliderShape? Shape;
    /// <summary>Set when size, centre or trigger flag changed: the shape is rebuilt before the next use.</summary>
    internal bool GeometryDirty = true;
    internal bool QueuedForResolve;
    /// <summary>The body the shape hangs on now: a rigid body's, or this collider's own static one.</summary>
    internal RigidBody? HostBody;
    internal RigidBody? StaticBody;
    internal int StaticPoseVersion;
    /// <summary>Pose of the shape in the owning body's frame (unscaled, relative to the transform origin).</summary>
    internal Vector3 LocalPosition;
    internal Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>A trigger reports enter, stay and exit and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Invalidate(filterChanged: true); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    /// <summary>Friction of a static collider (a rigid body's colliders use the body's friction).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (StaticBody is not null) StaticBody.Friction = _friction; }
    }

    /// <summary>The rigid body this collider is part of, or null while it is static or inactive.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Physics layer, the object's.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>World-space axis-aligned bounds of the attached shape (empty while inactive).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape?.RigidBody is null) return (WorldCenter, WorldCenter);
            var box = Shape.WorldBoundingBox;
            return (box.Min.ToN(), box.Max.ToN());
        }
    }

    /// <summary>The unit-density primitive in the shape's own frame, sized by the object's world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 lossyScale);

    /// <summary>Rotation of the primitive inside the collider frame (capsules lie along a chosen axis).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Called by subclasses when a size changes.</summary>
    protected void Invalidate(bool filterChanged = false)
    {
        GeometryDirty = true;
        World?.OnColliderChanged(this, filterChanged);
    }

    protected internal override void OnActivate()
    {
        World = PhysicsWorld.Of(Engine);
        _onLayerChanged ??= _ => World?.OnColliderChanged(this, filterChanged: true);
        _onPoseChanged ??= _ => World?.OnColliderMoved(this);
        GameObject.LayerChanged += _onLayerChanged;
        Transform.LocalPoseChanged += _onPoseChanged;
        World.OnColliderActivated(this);
    }

    protected internal override void OnDeactivate()
    {
        GameObject.LayerChanged -= _onLayerChanged;
        Transform.LocalPoseChanged -= _onPoseChanged;
        World?.OnColliderDeactivated(this);
    }

    /// <summary>Builds (or rebuilds) the shape if its geometry changed.</summary>
    internal ColliderShape EnsureShape()
    {
        if (Shape is not null && !GeometryDirty) return Shape;
        Shape = new ColliderShape(CreatePrimitive(Abs(Transform.LossyScale)), this);
        GeometryDirty = false;
        return Shape;
    }

    /// <summary>Unit-density mass, and inertia about the shape's own centre in the collider frame.</summary>
    internal void PrimitiveMass(out float mass, out JSymmetricMatrix inertia)
    {
        Shape!.OriginalShape.CalculateMassInertia(out inertia, out _, out mass);
        inertia = JitterConvert.Rotate(inertia, PrimitiveRotation);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
