using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;
using Wreckway.Platform.Timing;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body moves its transform after each step; a kinematic
/// body follows its transform (also after a re-parent) and pushes dynamic ones; setting the transform
/// of a dynamic body teleports it. The colliders on this object and on children without a body of
/// their own make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.2f;
    private float _bounciness;
    private Vector3? _centerOfMass;
    private RigidbodyConstraints _constraints;
    private bool _detectCollisions = true;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    /// <summary>The Jitter body whose contact tables were last given room (a body made anew needs it again).</summary>
    internal RigidBody? ReservedBody;
    internal int ReservedContacts;
    // Room for one from the start: a limb's single collider then joins it in play without growing it.
    internal readonly List<Collider> Colliders = new(1);
    /// <summary>Bodies joined to this one by a joint that keeps the two from colliding.</summary>
    internal readonly List<Rigidbody> NonColliding = new(4);
    internal bool MassDirty;
    /// <summary>Centre of mass in the transform's unscaled local frame; the Jitter body sits there.</summary>
    internal Vector3 ComLocal;
    internal int SyncedPoseVersion;
    internal int Depth;
    internal bool KinematicMoving;
    /// <summary>Number of the step in which a kinematic body last moved.</summary>
    internal int MovedInStep = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;
    /// <summary>Its place in the world's body list (kept up to date as the list is sorted and shrunk).</summary>
    internal int BodyIndex = -1;
    /// <summary>Joints whose constraints hold this body, so removing it need not look at every joint.</summary>
    internal readonly List<CharacterJoint> Joints = new(2);
    internal bool QueuedForShapeRebuild;
    internal Transform CachedTransform = null!;
    /// <summary>Instance id of the root of this body's tree; bodies are written back tree by tree.</summary>
    internal int RootId;
    internal bool Invalid;
    /// <summary>Awake when the step began: only then did Jitter test its overlaps in that step.</summary>
    internal bool AwakeAtStepStart;

    /// <summary>Mass in kilograms; the inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            MassDirty = true;
            World?.OnBodyShapeChanged(this);
        }
    }

    /// <summary>A kinematic body is moved by its transform and ignores forces and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            KinematicMoving = false;
            ClearPendingForces();
            Body.SetActivationState(!value);
            if (!value) Body.AffectedByGravity = _useGravity;
            else World?.NoteKinematicChange(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: the velocity loses drag × step of itself per step (0 keeps it).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Friction of this body's contacts (Jitter combines the two sides).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Body is not null) Body.Friction = _friction; }
    }

    /// <summary>Restitution 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Body is not null) Body.Restitution = _bounciness; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = ToAxes(value); }
    }

    /// <summary>
    /// While kinematic: whether its colliders are also tested against static and other kinematic
    /// colliders for trigger overlaps (Jitter tests only pairs with a dynamic body). It costs a tree query
    /// per collider in every step the body moves: turn it off for many moving kinematic triggers that
    /// only need to meet dynamic bodies, such as walking zombies waiting for the car.
    /// </summary>
    public bool KinematicOverlaps { get; set; } = true;

    /// <summary>When false the body's colliders neither push nor report; queries still find them.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            for (int i = 0; i < Colliders.Count; i++) Colliders[i].SyncShapeFilter();
        }
    }

    /// <summary>Centre of mass in local space. Setting it fixes it; <see cref="ResetCenterOfMass"/> returns to the shapes' own.</summary>
    public Vector3 CenterOfMass
    {
        get { World?.Prepare(); return _centerOfMass ?? ComLocal; }
        set { _centerOfMass = value; MassDirty = true; World?.OnBodyShapeChanged(this); }
    }

    public void ResetCenterOfMass() { _centerOfMass = null; MassDirty = true; World?.OnBodyShapeChanged(this); }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass => Body is not null && !_isKinematic ? Body.Position.ToN() : Transform.TransformPoint(CenterOfMass);

    /// <summary>World velocity in m/s. A kinematic body takes its motion from its transform and ignores a set velocity.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : Body.Velocity.ToN();
        set
        {
            if (Body is null || _isKinematic) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : Body.AngularVelocity.ToN();
        set
        {
            if (Body is null || _isKinematic) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World position of the transform origin, as the body has it.</summary>
    public Vector3 Position
    {
        // A kinematic body goes where its transform is.
        get => Body is null || _isKinematic ? Transform.Position : Body.Position.ToN() - Vector3.Transform(ComLocal, Rotation);
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body is null || _isKinematic ? Transform.Rotation : Body.Orientation.ToN();
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to a pose: a kinematic body sweeps there during the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public bool IsSleeping => Body is not null && !Body.IsActive;
    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Velocity of the body at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return Vector3.Zero;
        return Body.Velocity.ToN() + Vector3.Cross(Body.AngularVelocity.ToN(), worldPoint - Body.Position.ToN());
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, Vector3.Zero); break;
            case ForceMode.Acceleration: Accumulate(force * _mass, Vector3.Zero); break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, Vector3.Zero); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, Vector3.Zero); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>Torque in world space; the acceleration modes ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: Accumulate(Vector3.Zero, torque); break;
            case ForceMode.Acceleration: PendingTorqueAsAcceleration(torque); break;
            case ForceMode.Impulse: ChangeVelocity(Vector3.Zero, InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(Vector3.Zero, torque); break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        var torque = Vector3.Cross(worldPoint - Body!.Position.ToN(), force);
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, torque); break;
            case ForceMode.Acceleration: Accumulate(force * _mass, torque * _mass); break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass, InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ChangeVelocity(force, InverseInertiaTimes(torque * _mass)); break;
        }
    }

    protected internal override void OnActivate()
    {
        World = PhysicsWorld.Of(Engine);
        World.AddBody(this);
    }

    protected internal override void OnDeactivate() => World?.RemoveBody(this);

    // ---- used by the world ----

    internal void ConfigureNewBody(RigidBody body)
    {
        Body = body;
        CachedTransform = Transform;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.AllowedMotion = ToAxes(_constraints);
        ApplyDamping();
        MassDirty = true;
        KinematicMoving = false;
        ClearPendingForces();
    }

    internal bool IgnoresCollisionWith(Rigidbody other)
    {
        var list = NonColliding;
        for (int i = 0; i < list.Count; i++) if (list[i] == other) return true;
        return false;
    }

    internal void ClearPendingForces()
    {
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasPendingForce = false;
    }

    internal Vector3 InverseInertiaTimes(Vector3 v)
    {
        ref var data = ref Body!.Data;
        return JVector.Transform(v.ToJ(), data.InverseInertiaWorld).ToN();
    }

    private bool CanBePushed(Vector3 v)
        => Body is not null && !_isKinematic && v != Vector3.Zero && float.IsFinite(v.X + v.Y + v.Z);

    private void Accumulate(Vector3 force, Vector3 torque)
    {
        PendingForce += force;
        PendingTorque += torque;
        if (!HasPendingForce) { HasPendingForce = true; World!.OnForceAdded(this); }
        Body!.SetActivationState(true);
    }

    private void PendingTorqueAsAcceleration(Vector3 angularAcceleration)
    {
        // Stored as the torque that gives this acceleration now, so it goes through the same path.
        ref var data = ref Body!.Data;
        if (JSymmetricMatrix.Inverse(data.InverseInertiaWorld, out var inertia))
            Accumulate(Vector3.Zero, JVector.Transform(angularAcceleration.ToJ(), inertia).ToN());
    }

    private void ChangeVelocity(Vector3 linear, Vector3 angular)
    {
        Body!.Velocity = (Body.Velocity.ToN() + linear).ToJ();
        if (angular != Vector3.Zero) Body.AngularVelocity = (Body.AngularVelocity.ToN() + angular).ToJ();
        Body.SetActivationState(true);
    }

    private void ApplyDamping()
    {
        if (Body is null) return;
        float dt = World?.StepLength ?? GameTime.DefaultFixedDeltaTime;
        // Jitter damps per step by a factor; the drag values are per second.
        float linear = 1f - 1f / (1f + _drag * dt);
        float angular = 1f - 1f / (1f + _angularDrag * dt);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
