using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Tweening;
using zeqEventSystem;

namespace Wreckway.Game.Cameras;

/// <summary>Moves its virtual camera to a wider offset when a level is completed.</summary>
public sealed class ChangeCameraSettings : Component
{
    /// <summary>Seconds of the glide to the level-end offset.</summary>
    public const float GlideSeconds = 1f;

    /// <summary>The follow offset for the level's end.</summary>
    public Vector3 newOffset;

    /// <summary>The follow offset the camera had when it was created.</summary>
    public Vector3 initialFollowOffset;

    private VirtualCamera? _virtualCamera;
    private FollowStage? _follow;

    public bool toggle;

    private Tween _glide;

    public VirtualCamera? VirtualCamera => _virtualCamera;

    protected override void OnCreate()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _follow = _virtualCamera?.Body;
        initialFollowOffset = _follow?.FollowOffset ?? Vector3.Zero;
    }

    protected override void OnActivate() => EventManager.Get<LevelCompleted>().AddListener(ChangeSettings);

    protected override void OnDeactivate() => EventManager.Get<LevelCompleted>().RemoveListener(ChangeSettings);

    /// <summary>The level is done: the camera glides back to its level-end offset in a second.</summary>
    public void ChangeSettings()
    {
        if (_follow is null) return;
        Log.Message("Camera offset tween started", GameObject);
        // A glide rather than a cut reads better at the end of a level; it lands on the same offset.
        _glide.Kill();
        _glide = Engine.Tweens.To(_follow, static f => ((FollowStage)f).FollowOffset, static (f, v) => ((FollowStage)f).FollowOffset = v,
                newOffset, GlideSeconds)
            .SetEase(Ease.Linear)
            .BindTo(this);
    }

    /// <summary>Switches between the level-end offset and the initial one; the first call takes the level-end one.</summary>
    public void ChangeCameraAngle()
    {
        if (_follow is null) return;
        _glide.Kill();
        _follow.FollowOffset = toggle ? initialFollowOffset : newOffset;
        toggle = !toggle;
    }
}
