
using Wreckway.Platform.Core;

namespace Wreckway.Game.Car;

/// <summary>Sits on each car body model: which wheel-collider set it rides on and its wheel models.</summary>
public sealed class CarPieceData : Component
{
    public bool isBigVehicle;
    public WheelData wheelData = new();
}
