
/*
 * Moves its own transform, not the camera found below it, by a fraction of the remaining gap on
 * each late update. SetCanFollow pauses that easing, while a teleport jumps to the goal even when
 * paused.
 */
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Cameras;

/// <summary>A plain follow camera: eases its rig towards the target plus an offset after every update.</summary>
public sealed class CameraController : Component
{
    public Transform? followTarget;
    public float followSpeed;
    public System.Numerics.Vector3 offset;
    public List<CameraShakeTypeEntry> shakeTypes = new();
    private Camera? _camera;
    private bool _canFollow;

    public Camera? MainCamera => _camera;

    protected override void OnCreate()
    {
        _camera = GetComponentInChildren<Camera>(includeInactive: true);
        _canFollow = true;
    }

    protected override void OnLateUpdate()
    {
        // A target destroyed during play leaves the rig where it stands.
        if (!_canFollow || followTarget is null || !followTarget.GameObject.IsAlive) return;
        var p = Transform.Position;
        var goal = followTarget.Position + offset;
        // The clamp prevents overshoot: at speed 5, a 0.02 s frame covers 0.1 of the gap, while a
        // 0.5 s frame gives 2.5, held at 1.
        float t = Math.Clamp(Time.DeltaTime * followSpeed, 0f, 1f);
        Transform.Position = p + (goal - p) * t;
    }

    public void TeleportCameraToFollowTarget()
    {
        if (followTarget is null) return;
        Transform.Position = followTarget.Position + offset;
    }

    public void OnLevelStarted(Transform? target) => TeleportCameraToFollowTarget();

    public void SetCanFollow(bool value) => _canFollow = value;
}
