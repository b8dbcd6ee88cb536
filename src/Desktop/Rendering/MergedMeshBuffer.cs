using Raylib_cs;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The GPU side of a <see cref="MergedMesh"/>: a vertex and an index buffer streamed every view. Three
/// pairs take turns frame by frame, so a frame never writes over vertices the driver may still be drawing
/// from; within a frame each view's mesh goes after the last one's. A pair grows (doubling) only when a
/// frame needs more room than it has.
/// </summary>
internal sealed unsafe class MergedMeshBuffer : IDisposable
{
    private const int Frames = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly uint[] _arrays = new uint[Frames];
    private readonly uint[] _vertexBuffers = new uint[Frames];
    private readonly uint[] _indexBuffers = new uint[Frames];
    private readonly int[] _vertexCapacities = new int[Frames];
    private readonly int[] _indexCapacities = new int[Frames];
    private int _frame;
    private int _usedVertices, _usedIndices;

    /// <summary>Starts a frame on the next pair of buffers in turn, from their start.</summary>
    public void BeginFrame()
    {
        _frame = (_frame + 1) % Frames;
        _usedVertices = _usedIndices = 0;
    }

    /// <summary>
    /// Copies <paramref name="mesh"/> up after the frame's earlier views and draws it, one call per segment,
    /// with the enabled shader, whose position, normal and colour attributes sit at the given locations.
    /// Returns the calls made.
    /// </summary>
    public int Draw(MergedMesh mesh, int position, int normal, int color)
    {
        if (mesh.IsEmpty || position < 0) return 0;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (_usedVertices + vertices.Length > _vertexCapacities[_frame] || _usedIndices + indices.Length > _indexCapacities[_frame])
            Grow(vertices.Length, indices.Length);
        int firstVertex = _usedVertices, firstIndex = _usedIndices;
        Rlgl.EnableVertexArray(_arrays[_frame]);
        fixed (MergedVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(_vertexBuffers[_frame], v, vertices.Length * MergedVertex.Bytes, firstVertex * MergedVertex.Bytes);
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(_indexBuffers[_frame], i, indices.Length * sizeof(ushort), firstIndex * sizeof(ushort));
        _usedVertices += vertices.Length;
        _usedIndices += indices.Length;

        Rlgl.EnableVertexBuffer(_vertexBuffers[_frame]);
        var segments = mesh.Segments;
        for (int s = 0; s < segments.Length; s++)
        {
            var segment = segments[s];
            // Each segment's indices count from its own first vertex: the attributes start there.
            int at = (firstVertex + segment.FirstVertex) * MergedVertex.Bytes;
            Point((uint)position, 3, GlFloat, false, at);
            if (normal >= 0) Point((uint)normal, 3, GlFloat, false, at + MergedVertex.NormalOffset);
            if (color >= 0) Point((uint)color, 4, GlUnsignedByte, true, at + MergedVertex.ColorOffset);
            Rlgl.DrawVertexArrayElements(firstIndex + segment.FirstIndex, segment.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return segments.Length;
    }

    private static void Point(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, MergedVertex.Bytes, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>
    /// A bigger pair for this frame's turn, at least twice the old one; the frame's next view starts at its
    /// start. Draws already issued from the old pair keep it alive in the driver until they are done.
    /// </summary>
    private void Grow(int vertices, int indices)
    {
        int vertexCapacity = Math.Max(4096, _vertexCapacities[_frame] * 2);
        while (vertexCapacity < vertices) vertexCapacity *= 2;
        int indexCapacity = Math.Max(8192, _indexCapacities[_frame] * 2);
        while (indexCapacity < indices) indexCapacity *= 2;
        Release(_frame);
        _arrays[_frame] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_arrays[_frame]);
        _vertexBuffers[_frame] = Rlgl.LoadVertexBuffer(null, vertexCapacity * MergedVertex.Bytes, true);
        // Bound while the array is: the array keeps it as its index buffer.
        _indexBuffers[_frame] = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        _vertexCapacities[_frame] = vertexCapacity;
        _indexCapacities[_frame] = indexCapacity;
        _usedVertices = _usedIndices = 0;
    }

    private void Release(int frame)
    {
        if (_vertexBuffers[frame] != 0) Rlgl.UnloadVertexBuffer(_vertexBuffers[frame]);
        if (_indexBuffers[frame] != 0) Rlgl.UnloadVertexBuffer(_indexBuffers[frame]);
        if (_arrays[frame] != 0) Rlgl.UnloadVertexArray(_arrays[frame]);
        _arrays[frame] = _vertexBuffers[frame] = _indexBuffers[frame] = 0;
        _vertexCapacities[frame] = _indexCapacities[frame] = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < Frames; i++) Release(i);
    }
}
