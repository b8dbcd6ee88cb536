using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>The mid camera's shared follow offset and angle, and its two end-of-level set-ups.</summary>
public sealed class MidCamAngle : Component
{
    /// <summary>Follow offset of the mid camera; kept across level loads for the whole run.</summary>
    public static Vector3Int offset = Vector3Int.Zero;

    /// <summary>World rotation of the mid camera in Euler degrees; kept across level loads.</summary>
    public static Vector3Int angle = Vector3Int.Zero;

    private VirtualCamera? _virtualCamera;
    private FollowStage? _follow;

    /// <summary>The mid camera created last.</summary>
    public static MidCamAngle? instance;

    public static readonly Vector3Int FpsEndOffset = new(6, 10, 0);
    public static readonly Vector3 FpsEndAimOffset = new(0, 6.5f, 0);
    public static readonly Vector3 NonFpsEndAngle = new(30, -54, 0);

    public VirtualCamera? VirtualCamera => _virtualCamera;

    protected override void OnCreate()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _follow = _virtualCamera?.Body;
        ChangeCameraOffset();
        ChangeCameraAngle();
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ChangeCameraOffset()
    {
        if (_follow is not null) _follow.FollowOffset = offset;
    }

    public void ChangeCameraAngle() => Transform.Rotation = Rotations.FromEuler(angle);

    /// <summary>Higher and to the side, aiming above the car.</summary>
    public void FPSEndGameState()
    {
        offset = FpsEndOffset;
        ChangeCameraOffset();
        if (_virtualCamera?.Aim is { } aim) aim.TrackedObjectOffset = FpsEndAimOffset;
    }

    /// <summary>A fixed angle from the side; the shared values stay as they are.</summary>
    public void NonFPSEndGameState() => Transform.Rotation = Rotations.FromEuler(NonFpsEndAngle);
}
