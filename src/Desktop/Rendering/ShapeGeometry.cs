using System.Numerics;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// A shape's mesh at one detail as plain arrays on our side: what <see cref="MergedMesh"/> turns into the
/// world, vertex by vertex, the same as the GPU copy the instanced draws use.
/// </summary>
public sealed class ShapeGeometry
{
    public ShapeGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position", nameof(normals));
        foreach (ushort i in indices)
            if (i >= positions.Length) throw new ArgumentException($"index {i} is past the {positions.Length} vertices", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        FacePlanes = new Vector4[indices.Length / 3];
        for (int t = 0; t < FacePlanes.Length; t++)
        {
            var a = positions[indices[t * 3]];
            var face = Vector3.Cross(positions[indices[t * 3 + 1]] - a, positions[indices[t * 3 + 2]] - a);
            FacePlanes[t] = new Vector4(face, -Vector3.Dot(face, a));
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>
    /// Each triangle's plane, (n, -n·a) with n the cross product of its edges in the order it winds (so
    /// pointing out of a shape wound counter-clockwise seen from outside): a point sees the triangle's
    /// front where the plane's value is positive.
    /// </summary>
    public Vector4[] FacePlanes { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A unit box of four vertices per face, wound counter-clockwise seen from outside: the window's box
    /// mesh is the same shape, this one needs no window (tests, benchmarks).
    /// </summary>
    public static ShapeGeometry UnitBox()
    {
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var indices = new ushort[36];
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int f = 0; f < faces.Length; f++)
        {
            var n = faces[f];
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (int c = 0; c < 4; c++)
            {
                float a = c is 1 or 2 ? 1f : -1f, b = c >= 2 ? 1f : -1f;
                positions[f * 4 + c] = 0.5f * (n + a * u + b * v);
                normals[f * 4 + c] = n;
            }
            ReadOnlySpan<int> corners = [0, 1, 2, 0, 2, 3];
            for (int i = 0; i < 6; i++) indices[f * 6 + i] = (ushort)(f * 4 + corners[i]);
        }
        return new ShapeGeometry(positions, normals, indices);
    }

    public static ShapeGeometry From(LatheProfile.Geometry g)
        => new(ToVectors(g.Vertices, g.VertexCount), ToVectors(g.Normals, g.VertexCount), g.Indices);

    /// <summary>A copy of a mesh whose arrays live elsewhere (a GPU mesh's CPU side).</summary>
    public static unsafe ShapeGeometry Copy(float* positions, float* normals, int vertexCount, ushort* indices, int indexCount)
    {
        var p = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            p[i] = new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
            n[i] = new Vector3(normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]);
        }
        return new ShapeGeometry(p, n, new ReadOnlySpan<ushort>(indices, indexCount).ToArray());
    }

    private static Vector3[] ToVectors(float[] xyz, int count)
    {
        var v = new Vector3[count];
        for (int i = 0; i < count; i++) v[i] = new Vector3(xyz[i * 3], xyz[i * 3 + 1], xyz[i * 3 + 2]);
        return v;
    }
}
