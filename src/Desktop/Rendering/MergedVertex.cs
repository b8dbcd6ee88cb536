using System.Numerics;
using System.Runtime.InteropServices;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// One vertex of the <see cref="MergedMesh"/>, already in the world: position, unit normal and the
/// material's colour as four bytes (red first), 28 bytes as they go up to the GPU.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MergedVertex
{
    public const int Bytes = 28, NormalOffset = 12, ColorOffset = 24;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
}

/// <summary>A run of the merged mesh small enough for 16-bit indices: drawn with one call.</summary>
public readonly record struct MergedSegment(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);
