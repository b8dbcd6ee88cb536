using Wreckway.Platform.Cameras;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Cameras;

/// <summary>
/// Keeps the main virtual camera's follow offset and angle, shared by every level of the run, and raises
/// the camera while a stack grows past a size so the top stays in view.
/// </summary>
public sealed class MainCameraAngle : CameraAngle<MainCameraAngle>
{
    public const float OffsetTweenSeconds = 0.5f;

    /// <summary>Follow offset of the main camera; kept across level loads for the whole run.</summary>
    public static Vector3Int offset
    {
        get => CameraAngles.Current.MainOffset;
        set => CameraAngles.Current.MainOffset = value;
    }

    /// <summary>World rotation of the main camera in Euler degrees; kept across level loads.</summary>
    public static Vector3Int angle
    {
        get => CameraAngles.Current.MainAngle;
        set => CameraAngles.Current.MainAngle = value;
    }

    /// <summary>The main camera created last.</summary>
    public static MainCameraAngle? instance => Instance;

    /// <summary>Stack size above which the camera rises.</summary>
    public int riseStartStackCount = 15;

    /// <summary>Rise per stacked item above that size.</summary>
    public float riseAmountForEachBall = 0.5f;

    /// <summary>Highest follow-offset height.</summary>
    public int maxCameraY = 19;

    private Tween riseTween;

    /// <summary>The offset height before the first rise; 0 when none is recorded.</summary>
    public int cameraYBeforeRising;

    public Tween RiseTween => riseTween;

    private CameraAngles Shared => Engine.StateOf<CameraAngles>();
    protected override Vector3Int SharedOffset => Shared.MainOffset;
    protected override Vector3Int SharedAngle => Shared.MainAngle;

    public void ChangeCameraOffsetSlowly()
    {
        riseTween.Kill();
        if (Follow is not { } follow) return;
        riseTween = Engine.Tweens.To(follow, static f => ((FollowStage)f).FollowOffset, static (f, v) => ((FollowStage)f).FollowOffset = v,
                Shared.MainOffset.ToVector3(), OffsetTweenSeconds)
            .BindTo(this);
    }

    /// <summary>Raises the camera for a stack of <paramref name="stackCount"/> items, up to <see cref="maxCameraY"/>.</summary>
    public void ChangeYForTopStack(int stackCount)
    {
        if (stackCount <= riseStartStackCount) return;
        if (cameraYBeforeRising == 0) SetCameraYBeforeRising();
        int y = (int)(riseAmountForEachBall * (stackCount - riseStartStackCount) + cameraYBeforeRising);
        var shared = Shared;
        shared.MainOffset = shared.MainOffset with { Y = Math.Min(y, maxCameraY) };
        ChangeCameraOffsetSlowly();
    }

    public void ResetCameraToBeforeRising()
    {
        if (cameraYBeforeRising == 0) return;
        var shared = Shared;
        shared.MainOffset = shared.MainOffset with { Y = cameraYBeforeRising };
        ChangeCameraOffsetSlowly();
    }

    public void SetCameraYBeforeRising() => cameraYBeforeRising = Shared.MainOffset.Y;
}
