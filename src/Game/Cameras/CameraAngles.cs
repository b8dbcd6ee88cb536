using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Cameras;

/// <summary>
/// The main and mid cameras' follow offsets and angles, kept for the whole run on its engine (level
/// loads replace the cameras, not these values).
/// </summary>
public sealed class CameraAngles
{
    public Vector3Int MainOffset = new(3, 13, -15);
    public Vector3Int MainAngle = new(24, -10, 0);
    public Vector3Int MidOffset = Vector3Int.Zero;
    public Vector3Int MidAngle = Vector3Int.Zero;

    /// <summary>The values of the engine running on this thread.</summary>
    public static CameraAngles Current
        => (Engine.Current ?? throw new InvalidOperationException("The camera angles belong to an engine, and none is running on this thread.")).StateOf<CameraAngles>();
}
