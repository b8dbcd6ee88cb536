using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Cameras;

/// <summary>How a follow offset is read.</summary>
public enum FollowBinding
{
    /// <summary>The offset is in world axes.</summary>
    World,
    /// <summary>The offset turns with the target's heading (its yaw), world up stays up.</summary>
    TargetHeading,
    /// <summary>The offset is in the target's own axes.</summary>
    TargetLocal,
}

/// <summary>Places a virtual camera at its follow target plus an offset.</summary>
public sealed class FollowStage
{
    public Vector3 FollowOffset { get; set; }
    public FollowBinding Binding { get; set; } = FollowBinding.World;
    /// <summary>Seconds the camera takes to catch up about two thirds of the way; 0 sticks to the goal.</summary>
    public float Damping { get; set; }
}

/// <summary>Turns a virtual camera to look at its aim target plus an offset in the target's axes.</summary>
public sealed class AimStage
{
    public Vector3 TrackedObjectOffset { get; set; }
}

/// <summary>
/// Procedural shake: smooth pseudo-random wobble of position and rotation, scaled by
/// <see cref="AmplitudeGain"/> and sped up by <see cref="FrequencyGain"/>. A gain of 0 keeps the camera still.
/// </summary>
public sealed class NoiseStage
{
    public float AmplitudeGain { get; set; } = 1f;
    public float FrequencyGain { get; set; } = 1f;
    /// <summary>Wobble of the position per axis at gain 1, in world units.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.1f, 0.1f, 0.05f);
    /// <summary>Wobble of the rotation per axis (pitch, yaw, roll) at gain 1, in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(1.5f, 1.5f, 1f);
    /// <summary>Wobbles per second at gain 1.</summary>
    public float Frequency { get; set; } = 8f;

    internal float Clock;

    internal void Sample(out Vector3 position, out Vector3 euler)
    {
        float t = Clock * Frequency * MathF.Tau;
        position = new Vector3(Wave(t, 0.0f), Wave(t, 1.7f), Wave(t, 3.1f)) * PositionAmplitude * AmplitudeGain;
        euler = new Vector3(Wave(t, 4.3f), Wave(t, 5.9f), Wave(t, 7.2f)) * RotationAmplitude * AmplitudeGain;
    }

    // Two incommensurate sines read as noise without needing a table.
    private static float Wave(float t, float phase) => MathF.Sin(t + phase) * 0.65f + MathF.Sin(t * 2.13f + phase * 1.9f) * 0.35f;
}

/// <summary>The pose and lens a virtual camera asks for.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>
/// A camera set-up that a <see cref="CameraRig"/> may make live: it follows a target at an offset,
/// optionally aims at a target, and adds noise. Without a follow stage it stays where its object is;
/// without an aim stage it keeps its object's rotation. It moves its own object to the follow position,
/// so the object shows where the camera sits.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _placed;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public FollowStage? Body { get; set; } = new();
    public AimStage? Aim { get; set; }
    public NoiseStage? Noise { get; set; }
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The pose computed by the last <see cref="UpdateState"/>, noise included.</summary>
    public CameraPose State { get; private set; }

    /// <summary>Works out this frame's pose; the rig calls it for the cameras it shows.</summary>
    public void UpdateState(float deltaTime)
    {
        var transform = Transform;
        if (Body is { } body && Follow is { } follow && follow.GameObject.IsAlive)
        {
            var goal = follow.Position + OffsetInWorld(body, follow);
            if (!_placed || body.Damping <= 0f || deltaTime <= 0f) transform.Position = goal;
            else
            {
                float t = 1f - MathF.Exp(-deltaTime / body.Damping);
                transform.Position = Vector3.Lerp(transform.Position, goal, t);
            }
        }
        _placed = true;

        if (Aim is { } aim && LookAt is { } target && target.GameObject.IsAlive)
        {
            var point = target.Position + Vector3.Transform(aim.TrackedObjectOffset, target.Rotation);
            transform.LookAt(point);
        }

        var position = transform.Position;
        var rotation = transform.Rotation;
        if (Noise is { } noise && noise.AmplitudeGain != 0f)
        {
            noise.Clock += deltaTime * noise.FrequencyGain;
            noise.Sample(out var shift, out var euler);
            position += Vector3.Transform(shift, rotation);
            rotation = Quaternion.Normalize(rotation * Rotations.FromEuler(euler));
        }
        State = new CameraPose(position, rotation, FieldOfView);
    }

    /// <summary>Forgets the last position so the next update snaps to the goal (after a cut).</summary>
    public void Snap() => _placed = false;

    private static Vector3 OffsetInWorld(FollowStage body, Transform follow)
    {
        switch (body.Binding)
        {
            case FollowBinding.TargetLocal:
                return Vector3.Transform(body.FollowOffset, follow.Rotation);
            case FollowBinding.TargetHeading:
                var forward = follow.Forward;
                float yaw = MathF.Atan2(forward.X, forward.Z);
                return Vector3.Transform(body.FollowOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            default:
                return body.FollowOffset;
        }
    }
}
