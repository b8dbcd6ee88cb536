using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Physics;

/// <summary>What a grounded wheel stands on.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction on the ground (the wheel's forward, steered).</summary>
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pushing the car up, in newtons.</summary>
    public float Force;
    /// <summary>Ground speed along <see cref="ForwardDir"/> and across it, in m/s.</summary>
    public float ForwardSpeed;
    public float SidewaysSpeed;
    public Collider Collider;
}

/// <summary>
/// A raycast wheel on a car's rigid body (the nearest one on this object or a parent). The ray starts
/// at <see cref="Center"/> and looks down the object's up axis over the suspension travel plus the radius.
/// On the ground a spring and damper push the body up (settling at <see cref="TargetPosition"/>), motor torque drives along the steered rolling
/// direction, brake torque holds it back (never past a stop), and sideways grip cancels sliding; all
/// act at the contact point and are limited by the grip the suspension load gives.
/// </summary>
public sealed class WheelCollider : Component
{
    private Rigidbody? _body;
    private bool _grounded;
    private WheelHit _hit;
    private float _compression;
    private float _rpm;
    private float _spinDegrees;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Spring stiffness in N/m.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damper in N·s/m.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Rest point of the suspension: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;
    /// <summary>Wheel mass, for how fast a free wheel spins up.</summary>
    public float WheelMass { get; set; } = 20f;
    /// <summary>Steer angle in degrees about the up axis, positive to the right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Driving torque in N·m (negative drives backwards).</summary>
    public float MotorTorque { get; set; }
    /// <summary>Braking torque in N·m (not negative).</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Grip along the rolling direction, times the suspension load.</summary>
    public float ForwardFriction { get; set; } = 1f;
    /// <summary>Grip across the rolling direction, times the suspension load.</summary>
    public float SidewaysFriction { get; set; } = 1f;
    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask { get; set; } = -1;

    public bool IsGrounded => _grounded;
    /// <summary>Revolutions per minute; rolling on the ground it matches the ground speed.</summary>
    public float Rpm => _rpm;
    public Rigidbody? AttachedRigidbody => _body;
    /// <summary>Current suspension compression in metres (0 = fully extended).</summary>
    public float Compression => _compression;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World position and rotation of the wheel's hub: where a wheel model should be drawn.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var top = t.TransformPoint(Center);
        var down = -t.Up;
        position = top + down * (SuspensionDistance - _compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Rotations.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * Rotations.Deg2Rad);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    protected internal override void OnActivate()
    {
        _body = GetComponentInParent<Rigidbody>();
        _grounded = false;
        _compression = 0f;
        PhysicsWorld.Of(Engine).AddWheel(this);
    }

    protected internal override void OnDeactivate()
    {
        PhysicsWorld.Of(Engine).RemoveWheel(this);
        _grounded = false;
        _hit = default;
    }

    internal void ComputeForces(PhysicsWorld world, float dt)
    {
        if (_body is null || !_body.IsActiveAndEnabled) _body = GetComponentInParent<Rigidbody>();
        var rb = _body;
        _grounded = false;
        _hit = default;
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(Center);
        float reach = SuspensionDistance + Radius;
        if (rb?.Body is null || !world.CastForWheel(top, -up, reach, GroundMask, rb, out var ray))
        {
            _compression = 0f;
            return;
        }

        _grounded = true;
        _compression = Math.Clamp(reach - ray.Distance, 0f, SuspensionDistance);
        var point = ray.Point;
        var normal = ray.Normal;
        var pointVelocity = rb.GetPointVelocity(point);
        var groundBody = ray.Collider.AttachedRigidbody;
        if (groundBody is not null) pointVelocity -= groundBody.GetPointVelocity(point);

        // The wheel carries its share of the weight at the rest point; the spring and damper act about
        // that point, so the car settles at the target position whatever the stiffness. It never pulls.
        float share = rb.Mass / MathF.Max(1, world.WheelCountOn(rb));
        float restCompression = Math.Clamp(TargetPosition, 0f, 1f) * SuspensionDistance;
        float compressionSpeed = -Vector3.Dot(pointVelocity, up);
        float weight = rb.UseGravity ? share * MathF.Max(0f, -Vector3.Dot(world.Gravity, up)) : 0f;
        float load = MathF.Max(0f, weight + Spring * (_compression - restCompression) + Damper * compressionSpeed);

        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * Rotations.Deg2Rad);
        var forward = Vector3.Transform(t.Forward, steer);
        forward -= normal * Vector3.Dot(forward, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : t.Forward;
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));

        float vLong = Vector3.Dot(pointVelocity, forward);
        float vLat = Vector3.Dot(pointVelocity, side);

        float longitudinal = MotorTorque / MathF.Max(0.01f, Radius);
        if (BrakeTorque > 0f)
        {
            float stopping = share * MathF.Abs(vLong) / dt;
            float brake = MathF.Min(BrakeTorque / MathF.Max(0.01f, Radius), stopping);
            longitudinal -= MathF.Sign(vLong) * brake;
        }
        float grip = ForwardFriction * load;
        longitudinal = Math.Clamp(longitudinal, -grip, grip);

        float lateral = -vLat * share / dt;
        float sideGrip = SidewaysFriction * load;
        lateral = Math.Clamp(lateral, -sideGrip, sideGrip);

        var force = up * load + forward * longitudinal + side * lateral;
        rb.AddForceAtPosition(force, point);

        _hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSpeed = vLong,
            SidewaysSpeed = vLat,
            Collider = ray.Collider,
        };
    }

    internal void AfterStep(float dt)
    {
        float circumference = 2f * MathF.PI * MathF.Max(0.01f, Radius);
        if (_grounded && _body?.Body is not null)
        {
            // Rolling without slip: the wheel turns with the ground under it.
            float vLong = Vector3.Dot(_body.GetPointVelocity(_hit.Point), _hit.ForwardDir);
            _rpm = vLong / circumference * 60f;
        }
        else
        {
            float inertia = 0.5f * MathF.Max(0.1f, WheelMass) * Radius * Radius;
            float omega = _rpm / 60f * 2f * MathF.PI;
            omega += MotorTorque / inertia * dt;
            float brake = BrakeTorque / inertia * dt;
            omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
            _rpm = omega / (2f * MathF.PI) * 60f;
        }
        _spinDegrees = Rotations.WrapDegrees(_spinDegrees + _rpm / 60f * 360f * dt);
    }
}
