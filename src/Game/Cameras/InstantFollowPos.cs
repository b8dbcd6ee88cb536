using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Cameras;

/// <summary>
/// Keeps an object at a fixed offset from a target, at once or smoothed, with a glide of the offset's
/// height and a switch to a level-end offset and rotation.
/// </summary>
public sealed class InstantFollowPos : Component
{
    /// <summary>Shortest smoothing time, so a zero in the scene cannot divide by zero.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>Rate per second of the offset height's glide.</summary>
    public const float OffsetGlideRate = 10f;

    /// <summary>Take the offset from where the scene placed the object, on the first frame.</summary>
    public bool autoSetOffset;

    public Transform? target;
    public bool follow;

    /// <summary>Position relative to the target.</summary>
    public Vector3 offset;

    public Vector3 levelEndOffset;

    /// <summary>Euler degrees.</summary>
    public Vector3 levelEndRotation;

    public float rotationDuration;
    public bool followWithSmoothDamp;

    /// <summary>The offset's height glides down to <see cref="offsetYTarget"/>.</summary>
    public bool startLerpingOffset;

    /// <summary>Seconds of the smoothed following.</summary>
    public float smoothTime;

    public float offsetYTarget;

    protected override void OnFirstFrame()
    {
        if (autoSetOffset && target is not null) offset = Transform.Position - target.Position;
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        // Once the height is below the target it is left alone.
        if (startLerpingOffset && offset.Y >= offsetYTarget)
            offset.Y += (offsetYTarget - offset.Y) * Math.Clamp(OffsetGlideRate * dt, 0f, 1f);

        if (!follow || target is null || !target.GameObject.IsAlive) return;
        var goal = target.Position + offset;
        Transform.Position = followWithSmoothDamp ? SmoothStep(Transform.Position, goal, smoothTime, dt) : goal;
    }

    /// <summary>
    /// One step of critically damped smoothing that starts from rest each step: the fraction of the
    /// distance that remains is (1 + x) / (1 + x + 0.48 x² + 0.235 x³) with x = 2 dt / smoothTime.
    /// </summary>
    public static Vector3 SmoothStep(Vector3 current, Vector3 goal, float smoothTime, float dt)
    {
        float x = 2f * dt / MathF.Max(MinSmoothTime, smoothTime);
        float remaining = (1f + x) / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        return goal + (current - goal) * remaining;
    }

    public void ChangeOffsetToSlideCharactersDownward()
    {
        offsetYTarget = 0f;
        startLerpingOffset = true;
    }

    public void LevelEndTransition()
    {
        followWithSmoothDamp = true;
        offset = levelEndOffset;
        Transform.TweenLocalRotation(Rotations.FromEuler(levelEndRotation), rotationDuration);
    }
}
