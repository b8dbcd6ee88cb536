using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Many small instances built into one mesh in world space, drawn with one call: the vertices are placed
/// on our side, each with its material's colour and the normal the lit shader would have given it, and
/// only the triangles that face the eye are kept, so the driver sees one plain mesh and sets up no back
/// face. The arrays are kept; <see cref="Reserve"/> gives them their room when the meshes to draw change,
/// and otherwise they grow (doubling) only when a frame needs more than any before.
/// </summary>
public sealed class MergedMesh
{
    /// <summary>The most vertices one 16-bit-indexed segment can reach.</summary>
    public const int MaxSegmentVertices = ushort.MaxValue + 1;

    private MergedVertex[] _vertices;
    private ushort[] _indices;
    private MergedSegment[] _segments = new MergedSegment[4];
    private int _vertexCount, _indexCount, _segmentCount;

    public MergedMesh(int vertexCapacity = 4096)
    {
        _vertices = new MergedVertex[Math.Max(16, vertexCapacity)];
        _indices = new ushort[_vertices.Length * 2];
    }

    public ReadOnlySpan<MergedVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    /// <summary>Indices relative to the first vertex of their segment.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<MergedSegment> Segments => _segments.AsSpan(0, _segmentCount);
    public int InstanceCount { get; private set; }
    public int TriangleCount => _indexCount / 3;
    public int VertexCapacity => _vertices.Length;
    public bool IsEmpty => _indexCount == 0;

    /// <summary>
    /// Room for <paramref name="vertices"/> and <paramref name="indices"/> at once (never less than there is),
    /// so that building a view of that size allocates nothing: called when the meshes to draw have changed,
    /// as a level is built, not as a crowd comes into view.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertices);
        ArgumentOutOfRangeException.ThrowIfNegative(indices);
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, vertices);
        if (indices > _indices.Length) Array.Resize(ref _indices, indices);
        // A segment is opened for each 16-bit-indexed run, and at most one more where a shape would overflow one.
        int segments = vertices / MaxSegmentVertices * 2 + 2;
        if (segments > _segments.Length) Array.Resize(ref _segments, segments);
    }

    public void Clear()
    {
        _vertexCount = _indexCount = _segmentCount = 0;
        InstanceCount = 0;
    }

    /// <summary>The colour a vertex carries: the material's, quantised to bytes (red in the lowest).</summary>
    public static uint Pack(Color c)
        => (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    public static Vector4 Unpack(uint color)
        => new Vector4(color & 0xFF, (color >> 8) & 0xFF, (color >> 16) & 0xFF, color >> 24) / 255f;

    /// <summary>A colour channel as a byte, as both the merged mesh and an instance's tint carry it.</summary>
    internal static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Adds <paramref name="shape"/> once for each of <paramref name="worlds"/> (System.Numerics world
    /// matrices: row vectors, translation in the last row), all in <paramref name="color"/>. Only the
    /// triangles that face <paramref name="eye"/> are kept: the driver would set up the others only to
    /// throw them away. Normals are left for the shader to bring to unit length.
    /// </summary>
    public void Append(ShapeGeometry shape, ReadOnlySpan<Matrix4x4> worlds, uint color, Vector3 eye)
    {
        int n = shape.VertexCount;
        if (worlds.Length == 0 || n == 0) return;
        if (n > MaxSegmentVertices) throw new ArgumentException($"a shape of {n} vertices does not fit one segment", nameof(shape));
        EnsureRoom(n * worlds.Length, shape.Indices.Length * worlds.Length);
        var positions = shape.Positions;
        var normals = shape.Normals;
        var indices = shape.Indices;
        var planes = shape.FacePlanes;
        for (int w = 0; w < worlds.Length; w++)
        {
            ref readonly var m = ref worlds[w];
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            var t = new Vector3(m.M41, m.M42, m.M43);
            // The inverse transpose of rotation times scale, without an inverse: each axis over its
            // squared length (as the lit shader does for an instance). The same rows take the eye into
            // the shape's own space, where a triangle's facing is read from its plane.
            var nx = x / MathF.Max(x.LengthSquared(), 1e-8f);
            var ny = y / MathF.Max(y.LengthSquared(), 1e-8f);
            var nz = z / MathF.Max(z.LengthSquared(), 1e-8f);
            var toEye = eye - t;
            var localEye = new Vector4(Vector3.Dot(toEye, nx), Vector3.Dot(toEye, ny), Vector3.Dot(toEye, nz), 1f);
            // A mirroring matrix turns the winding round.
            float facing = Vector3.Dot(Vector3.Cross(x, y), z) < 0f ? -1f : 1f;

            int first = BeginInstance(n);
            ushort offset = (ushort)(first - _segments[_segmentCount - 1].FirstVertex);
            var into = _indices.AsSpan(_indexCount, indices.Length);
            int written = 0;
            for (int i = 0, tri = 0; tri < planes.Length; i += 3, tri++)
            {
                if (Vector4.Dot(planes[tri], localEye) * facing <= 0f) continue;
                into[written] = (ushort)(indices[i] + offset);
                into[written + 1] = (ushort)(indices[i + 1] + offset);
                into[written + 2] = (ushort)(indices[i + 2] + offset);
                written += 3;
            }
            if (written == 0) continue; // seen edge-on: nothing to draw
            // Written through System.Numerics' own transforms, which the JIT turns into vector code.
            var normalMatrix = new Matrix4x4(nx.X, nx.Y, nx.Z, 0f, ny.X, ny.Y, ny.Z, 0f, nz.X, nz.Y, nz.Z, 0f, 0f, 0f, 0f, 1f);
            var vertices = _vertices.AsSpan(_vertexCount, n);
            // The bounds in the loop's test let the JIT drop the checks inside it.
            for (int i = 0; i < vertices.Length && i < positions.Length && i < normals.Length; i++)
            {
                ref var v = ref vertices[i];
                v.Position = Vector3.Transform(positions[i], m);
                v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
                v.Color = color;
            }
            _vertexCount += n;
            _indexCount += written;
            ref var segment = ref _segments[_segmentCount - 1];
            segment = segment with { VertexCount = segment.VertexCount + n, IndexCount = segment.IndexCount + written };
            InstanceCount++;
        }
    }

    /// <summary>Where the next instance's vertices start; a new segment when the open one would overflow its indices.</summary>
    private int BeginInstance(int vertexCount)
    {
        if (_segmentCount == 0 || _segments[_segmentCount - 1].VertexCount + vertexCount > MaxSegmentVertices)
        {
            if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
            _segments[_segmentCount++] = new MergedSegment(_vertexCount, 0, _indexCount, 0);
        }
        return _vertexCount;
    }

    private void EnsureRoom(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Grown(_vertices.Length, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Grown(_indices.Length, _indexCount + indices));
    }

    private static int Grown(int size, int needed)
    {
        while (size < needed) size *= 2;
        return size;
    }
}
