using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>A plain camera that keeps its starting place relative to the car and turns to look at it, both smoothed.</summary>
public sealed class CameraFollow : Component
{
    public Transform? carTransform;

    /// <summary>Position smoothing rate per second.</summary>
    public float followSpeed = 2f;

    /// <summary>Rotation smoothing rate per second.</summary>
    public float lookSpeed = 5f;

    public Vector3 initialCameraPosition;
    public Vector3 initialCarPosition;

    /// <summary>The camera's starting position relative to the car.</summary>
    public Vector3 absoluteInitCameraPosition;

    protected override void OnFirstFrame()
    {
        initialCameraPosition = Transform.Position;
        if (carTransform is null) return;
        initialCarPosition = carTransform.Position;
        absoluteInitCameraPosition = initialCameraPosition - initialCarPosition;
    }

    protected override void OnPhysicsStep()
    {
        if (carTransform is null || !carTransform.GameObject.IsAlive) return;
        float dt = Time.DeltaTime;
        var car = carTransform.Position;
        var position = Transform.Position;

        var toCar = car - position;
        if (toCar.LengthSquared() > 1e-12f)
        {
            var look = Rotations.LookRotation(toCar, Vector3.UnitY);
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(lookSpeed * dt, 0f, 1f));
        }

        var goal = car + absoluteInitCameraPosition;
        Transform.Position = position + (goal - position) * Math.Clamp(followSpeed * dt, 0f, 1f);
    }
}
