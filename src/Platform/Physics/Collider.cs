using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>
/// A shape that takes part in contacts and queries. It belongs to the nearest active
/// <see cref="Rigidbody"/> on its object or a parent (several colliders then form one compound body);
/// without one it is static. A trigger reports overlaps and pushes nothing. Its physics layer and tag
/// are its object's.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.2f;
    private readonly Action<GameObject> _onLayerChanged;
    private readonly Action<Transform> _onPoseChanged;
    private bool _subscribed;
    private bool _counted;

    // The handlers are made with the collider, as its level is built: a ragdoll limb that is first
    // switched on when its zombie dies then costs nothing in that frame.
    protected Collider()
    {
        _onLayerChanged = _ =>
        {
            SyncShapeFilter();
            World?.OnColliderChanged(this, filterChanged: true);
        };
        _onPoseChanged = _ => World?.OnColliderMoved(this);
    }

    /// <summary>Unique among its world's colliders, in the order they first joined it; 0 until then.</summary>
    internal int ColliderId;
    internal PhysicsWorld? World;
    /// <summary>The shape that is (or is about to be) attached: the primitive itself or its offset wrapper.</summary>
    internal RigidBodyShape? Shape;
    private RigidBodyShape? _primitive;
    private OffsetShape? _offset;
    /// <summary>Set when size, centre or trigger flag changed: the shape is rebuilt before the next use.</summary>
    internal bool GeometryDirty = true;
    internal bool QueuedForResolve;
    /// <summary>Switched off but still attached: every filter and query passes it by.</summary>
    internal bool Suppressed
    {
        get => _suppressed;
        set
        {
            _suppressed = value;
            SyncShapeFilter();
        }
    }

    private bool _suppressed;

    /// <summary>Copies what the pair filters read into the attached shape (see <see cref="IColliderShape"/>).</summary>
    internal void SyncShapeFilter()
    {
        if (Shape is not IColliderShape shape) return;
        shape.Trigger = _isTrigger;
        shape.NoContacts = AttachedRigidbody is { DetectCollisions: false };
        int layer = GameObject.Layer;
        if (shape.Layer == layer && shape.Off == _suppressed) return;
        shape.Layer = layer;
        shape.Off = _suppressed;
        World?.RefreshPairs(Shape);
    }
    /// <summary>The body the shape hangs on now: a rigid body's, or this collider's own static one.</summary>
    internal RigidBody? HostBody;
    internal RigidBody? StaticBody;
    /// <summary>The static body whose contact tables were last given room.</summary>
    internal RigidBody? ReservedBody;
    internal int StaticPoseVersion;
    /// <summary>Its place in the world's list of static colliders, or -1.</summary>
    internal int StaticSlot = -1;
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

    // Made with its level: a collider that starts switched off (a ragdoll's limb, attached when its
    // zombie dies) has its primitive ready and room kept for its shape, so that switching it on in play
    // allocates nothing.
    protected internal override void OnCreate()
    {
        World = PhysicsWorld.Of(Engine);
        _counted = true;
        World.OnColliderCreated(this);
    }

    protected internal override void OnActivate()
    {
        World = PhysicsWorld.Of(Engine);
        if (ColliderId == 0) ColliderId = World.NextColliderId();
        Subscribe();
        World.OnColliderActivated(this);
    }

    protected internal override void OnDeactivate()
    {
        // Switched off on a live object (a ragdoll's limbs while it is animated): the shape stays on its
        // body, out of every test, so that switching it on again costs nothing.
        if (GameObject.ActiveInHierarchy && World is not null && World.SuppressCollider(this)) return;
        Unsubscribe();
        World?.OnColliderDeactivated(this);
    }

    protected internal override void OnDestroyed()
    {
        Unsubscribe();
        World?.OnColliderDeactivated(this);
        if (_counted) World?.OnColliderForgotten();
        _counted = false;
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        GameObject.LayerChanged += _onLayerChanged;
        Transform.LocalPoseChanged += _onPoseChanged;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GameObject.LayerChanged -= _onLayerChanged;
        Transform.LocalPoseChanged -= _onPoseChanged;
    }

    /// <summary>The primitive as last built, or null while it waits to be (nothing is built here).</summary>
    internal RigidBodyShape? BuiltPrimitive => GeometryDirty ? null : _primitive;

    /// <summary>The primitive, rebuilt if its geometry changed. Only call while the shape is detached.</summary>
    internal RigidBodyShape EnsurePrimitive()
    {
        if (_primitive is not null && !GeometryDirty) return _primitive;
        _primitive = CreatePrimitive(Abs(Transform.LossyScale));
        _offset = null;
        GeometryDirty = false;
        return _primitive;
    }

    /// <summary>
    /// Makes the collider's shape now, for a collider on an object that its level builds switched off and
    /// switches on only in play (a breakable's pieces): its creation waits for that moment, and the shape
    /// made there would be the one allocation of its first attaching.
    /// </summary>
    public void PrepareShape() => EnsurePrimitive();

    /// <summary>Chooses and places the shape for a pose in its body's frame. Only call while detached.</summary>
    internal RigidBodyShape PlaceShape(Vector3 translation, Quaternion rotation)
    {
        var primitive = EnsurePrimitive();
        bool centred = translation.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (centred)
        {
            Shape = primitive;
            SyncShapeFilter();
            return primitive;
        }
        _offset ??= new OffsetShape(primitive, this);
        _offset.Translation = translation.ToJ();
        _offset.Transformation = JitterConvert.ToJMatrix(rotation);
        Shape = _offset;
        SyncShapeFilter();
        return _offset;
    }

    /// <summary>Unit-density mass, and inertia about the shape's own centre in the collider frame.</summary>
    internal void PrimitiveMass(out float mass, out JSymmetricMatrix inertia)
    {
        EnsurePrimitive().CalculateMassInertia(out inertia, out _, out mass);
        inertia = JitterConvert.Rotate(inertia, PrimitiveRotation);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
