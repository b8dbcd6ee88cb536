using System.Numerics;

namespace Wreckway.Platform.Maths;

/// <summary>Three whole numbers, for offsets and angles designers set in whole units.</summary>
public record struct Vector3Int(int X, int Y, int Z)
{
    public static readonly Vector3Int Zero = new(0, 0, 0);

    /// <summary>Each component converted to a float.</summary>
    public readonly Vector3 ToVector3() => new(X, Y, Z);

    public static implicit operator Vector3(Vector3Int v) => v.ToVector3();

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
