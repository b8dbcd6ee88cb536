
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Cameras;

/// <summary>
/// Keeps the main virtual camera's follow offset and angle, shared by every level of the run, and raises
/// the camera while a stack grows past a size so the top stays in view.
/// </summary>
public sealed class MainCameraAngle : Component
{
    public const float OffsetTweenSeconds = 0.5f;

    /// <summary>Follow offset of the main camera; kept across level loads for the whole run.</summary>
    public static Vector3Int offset = new(3, 13, -15);

    /// <summary>World rotation of the main camera in Euler degrees; kept across level loads.</summary>
    public static Vector3Int angle = new(24, -10, 0);

    private VirtualCamera? _virtualCamera;
    private FollowStage? _follow;

    /// <summary>The main camera created last.</summary>
    public static MainCameraAngle? instance;

    /// <summary>Stack size above which the camera rises.</summary>
    public int riseStartStackCount = 15;

    /// <summary>Rise per stacked item above that size.</summary>
    public float riseAmountForEachBall = 0.5f;

    /// <summary>Highest follow-offset height.</summary>
    public int maxCameraY = 19;

    private Tween riseTween;

    /// <summary>The offset height before the first rise; 0 when none is recorded.</summary>
    public int cameraYBeforeRising;

    public VirtualCamera? VirtualCamera => _virtualCamera;
    public Tween RiseTween => riseTween;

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

    public void ChangeCameraOffsetSlowly()
    {
        riseTween.Kill();
        if (_follow is null) return;
        riseTween = Engine.Tweens.To(_follow, static f => ((FollowStage)f).FollowOffset, static (f, v) => ((FollowStage)f).FollowOffset = v,
                offset.ToVector3(), OffsetTweenSeconds)
            .BindTo(this);
    }

    public void ChangeCameraAngle() => Transform.Rotation = Rotations.FromEuler(angle);

    /// <summary>Raises the camera for a stack of <paramref name="stackCount"/> items, up to <see cref="maxCameraY"/>.</summary>
    public void ChangeYForTopStack(int stackCount)
    {
        if (stackCount <= riseStartStackCount) return;
        if (cameraYBeforeRising == 0) SetCameraYBeforeRising();
        int y = (int)(riseAmountForEachBall * (stackCount - riseStartStackCount) + cameraYBeforeRising);
        offset.Y = Math.Min(y, maxCameraY);
        ChangeCameraOffsetSlowly();
    }

    public void ResetCameraToBeforeRising()
    {
        if (cameraYBeforeRising == 0) return;
        offset.Y = cameraYBeforeRising;
        ChangeCameraOffsetSlowly();
    }

    public void SetCameraYBeforeRising() => cameraYBeforeRising = offset.Y;
}
