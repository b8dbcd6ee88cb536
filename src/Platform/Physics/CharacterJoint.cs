using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Physics;

/// <summary>
/// A ball-and-socket joint between this object's rigid body and <see cref="ConnectedBody"/>, for ragdoll
/// limbs: the limb swings inside a cone around <see cref="Axis"/> and twists about it within limits.
/// Limits count from the pose the two bodies have when the joint is made.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _own;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private bool _wanted;
    private Rigidbody? _joinedTo;
    private Rigidbody? _heldOwn;
    /// <summary>Its place in the world's joint list, or -1.</summary>
    internal int WorldSlot = -1;

    /// <summary>The body this limb hangs on (null: a fixed point in the world).</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The limb's main axis in local space; the cone is around it and the twist about it.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the swing cone in degrees (180 leaves the swing free).</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Twist range about the axis in degrees; (−180, 180) leaves the twist free.</summary>
    public float LowTwistLimit { get; set; } = -30f;
    public float HighTwistLimit { get; set; } = 30f;

    /// <summary>Whether the two joined bodies collide with each other (off: limbs overlap at their joints).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>Whether Jitter currently holds the joint's constraints (both bodies are in the world).</summary>
    public bool IsConnected => _socket is not null;

    protected internal override void OnActivate()
    {
        _wanted = true;
        PhysicsWorld.Of(Engine).AddJoint(this);
        _own = GetComponent<Rigidbody>();
    }

    protected internal override void OnDeactivate()
    {
        _wanted = false;
        PhysicsWorld.Of(Engine).RemoveJoint(this);
    }

    /// <summary>Makes the constraints once both bodies are in the world; false while it still waits for them.</summary>
    internal bool EnsureCreated(PhysicsWorld world)
    {
        if (!_wanted || _socket is not null) return true;
        _own ??= GetComponent<Rigidbody>();
        var a = _own?.Body;
        if (a is null) return false;
        var connected = ConnectedBody;
        var b = connected is null ? world.Jitter.NullBody : connected.Body;
        if (b is null) return false;
        if (b == a) return true;

        var anchor = Transform.TransformPoint(Anchor);
        var axisLocal = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitY;
        var axis = Vector3.Normalize(Vector3.Transform(axisLocal, Transform.Rotation));

        _joinedTo = connected;
        if (!EnableCollision && connected is not null)
        {
            _own!.NonColliding.Add(connected);
            connected.NonColliding.Add(_own);
        }
        _heldOwn = _own;
        _own!.Joints.Add(this);
        connected?.Joints.Add(this);
        _socket = world.Jitter.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(anchor.ToJ());
        if (SwingLimit < 180f)
        {
            _cone = world.Jitter.CreateConstraint<ConeLimit>(a, b);
            _cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179.9f)));
        }
        if (LowTwistLimit > -180f || HighTwistLimit < 180f)
        {
            _twist = world.Jitter.CreateConstraint<TwistAngle>(a, b);
            _twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(Math.Max(-179.9f, LowTwistLimit), Math.Min(179.9f, HighTwistLimit)));
        }
        return true;
    }

    internal void OnBodyRemoved(Rigidbody rb)
    {
        if (_socket is null) return;
        if (rb == _own || rb == _joinedTo)
        {
            // The world removes a body's constraints with it.
            _socket = null; _cone = null; _twist = null;
            Unjoin();
        }
    }

    internal void DestroyConstraints(PhysicsWorld world)
    {
        if (_socket is not null && _socket.IsValid) world.Jitter.Remove(_socket);
        if (_cone is not null && _cone.IsValid) world.Jitter.Remove(_cone);
        if (_twist is not null && _twist.IsValid) world.Jitter.Remove(_twist);
        _socket = null; _cone = null; _twist = null;
        Unjoin();
    }

    private void Unjoin()
    {
        if (_joinedTo is not null && _own is not null)
        {
            _own.NonColliding.Remove(_joinedTo);
            _joinedTo.NonColliding.Remove(_own);
        }
        _heldOwn?.Joints.Remove(this);
        _joinedTo?.Joints.Remove(this);
        _heldOwn = null;
        _joinedTo = null;
    }
}
