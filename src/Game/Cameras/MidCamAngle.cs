using System.Numerics;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>The mid camera's shared follow offset and angle, and its two end-of-level set-ups.</summary>
public sealed class MidCamAngle : CameraAngle<MidCamAngle>
{
    /// <summary>Follow offset of the mid camera; kept across level loads for the whole run.</summary>
    public static Vector3Int offset
    {
        get => CameraAngles.Current.MidOffset;
        set => CameraAngles.Current.MidOffset = value;
    }

    /// <summary>World rotation of the mid camera in Euler degrees; kept across level loads.</summary>
    public static Vector3Int angle
    {
        get => CameraAngles.Current.MidAngle;
        set => CameraAngles.Current.MidAngle = value;
    }

    /// <summary>The mid camera created last.</summary>
    public static MidCamAngle? instance => Instance;

    public static readonly Vector3Int FpsEndOffset = new(6, 10, 0);
    public static readonly Vector3 FpsEndAimOffset = new(0, 6.5f, 0);
    public static readonly Vector3 NonFpsEndAngle = new(30, -54, 0);

    private CameraAngles Shared => Engine.StateOf<CameraAngles>();
    protected override Vector3Int SharedOffset => Shared.MidOffset;
    protected override Vector3Int SharedAngle => Shared.MidAngle;

    /// <summary>Higher and to the side, aiming above the car.</summary>
    public void FPSEndGameState()
    {
        Shared.MidOffset = FpsEndOffset;
        ChangeCameraOffset();
        if (VirtualCamera?.Aim is { } aim) aim.TrackedObjectOffset = FpsEndAimOffset;
    }

    /// <summary>A fixed angle from the side; the shared values stay as they are.</summary>
    public void NonFPSEndGameState() => Transform.Rotation = Rotations.FromEuler(NonFpsEndAngle);
}
