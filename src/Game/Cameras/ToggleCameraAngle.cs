using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>Switches its virtual camera between its own set-up and a test set-up (offset and rotation).</summary>
public sealed class ToggleCameraAngle : Component
{
    public Vector3 testOffset;

    /// <summary>Euler degrees.</summary>
    public Vector3 testRotation;

    public Vector3 initialFollowOffset;

    /// <summary>Euler degrees, each in 0..360.</summary>
    public Vector3 initialRotation;

    private VirtualCamera? _virtualCamera;
    private FollowStage? _follow;

    public bool toggle;

    public VirtualCamera? VirtualCamera => _virtualCamera;

    protected override void OnCreate()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _follow = _virtualCamera?.Body;
        initialFollowOffset = _follow?.FollowOffset ?? Vector3.Zero;
        initialRotation = Transform.EulerAngles;
    }

    /// <summary>The first call applies the test set-up, the next one restores the initial one, and so on.</summary>
    public void ChangeCameraAngle()
    {
        var (offset, rotation) = toggle ? (initialFollowOffset, initialRotation) : (testOffset, testRotation);
        if (_follow is not null) _follow.FollowOffset = offset;
        Transform.Rotation = Rotations.FromEuler(rotation);
        toggle = !toggle;
    }
}
