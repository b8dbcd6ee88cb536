
using Wreckway.Platform.Core;

namespace Wreckway.Game.Car;

/// <summary>The four visible wheel models of one car body.</summary>
[Serializable]
public sealed class WheelData
{
    public GameObject frontLeftMesh = null!;
    public GameObject frontRightMesh = null!;
    public GameObject rearLeftMesh = null!;
    public GameObject rearRightMesh = null!;
}
