using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>
/// A virtual camera that takes its follow offset and angle from values the whole run shares (see
/// <see cref="CameraAngles"/>): each level's copy of the camera starts where the last one left off. The
/// camera created last is the instance.
/// </summary>
public abstract class CameraAngle<T> : SingletonComponent<T> where T : CameraAngle<T>
{
    private VirtualCamera? _virtualCamera;
    private FollowStage? _follow;

    public VirtualCamera? VirtualCamera => _virtualCamera;

    /// <summary>The follow stage of the camera's body, when it has one.</summary>
    protected FollowStage? Follow => _follow;

    /// <summary>The shared follow offset this camera applies.</summary>
    protected abstract Vector3Int SharedOffset { get; }

    /// <summary>The shared world rotation, in Euler degrees, this camera applies.</summary>
    protected abstract Vector3Int SharedAngle { get; }

    protected override void OnCreate()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _follow = _virtualCamera?.Body;
        ChangeCameraOffset();
        ChangeCameraAngle();
        TakeInstance();
    }

    public void ChangeCameraOffset()
    {
        if (_follow is not null) _follow.FollowOffset = SharedOffset;
    }

    public void ChangeCameraAngle() => Transform.Rotation = Rotations.FromEuler(SharedAngle);
}
