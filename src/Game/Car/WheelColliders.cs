
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Car;

/// <summary>One set of four wheel colliders (the car has one set for small bodies, one for big ones).</summary>
[Serializable]
public sealed class WheelColliders
{
    public WheelCollider frontLeftCollider = null!;
    public WheelCollider frontRightCollider = null!;
    public WheelCollider rearLeftCollider = null!;
    public WheelCollider rearRightCollider = null!;
}
