using System.Numerics;
using Raylib_cs;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Draws many copies of a mesh in one call, their matrices read from GPU buffers kept between frames.
/// raylib's own instanced draw makes, fills and frees a buffer of its own on every call. Here a view's
/// matrices are gathered first (<see cref="Stage"/>) and go up in one copy (<see cref="Upload"/>) before its
/// draw calls; three buffers take turns frame by frame, so a frame never writes over matrices the driver
/// may still be drawing from. A buffer grows (doubling) only when a frame needs more room than it has.
/// </summary>
/// <remarks>
/// The matrices are System.Numerics world matrices (row vectors, translation in the last row). Read as
/// four column vectors, as a shader's <c>mat4</c> attribute reads them, the same sixteen floats are the
/// column-vector matrix the shader multiplies by: no conversion on the way.
/// </remarks>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int Frames = 3;
    private const int MatrixBytes = 64;
    private const int GlFloat = 0x1406;

    private readonly uint[] _buffers = new uint[Frames];
    private readonly int[] _capacities = new int[Frames];
    private readonly Dictionary<uint, int> _locationByVao = new();
    private Matrix4x4[] _staged = new Matrix4x4[256];
    private int _stagedCount;
    private int _frame;
    private int _used;

    /// <summary>The matrices staged since the last upload, as they will go up.</summary>
    internal ReadOnlySpan<Matrix4x4> Staged => _staged.AsSpan(0, _stagedCount);

    /// <summary>Starts a frame on the next buffer in turn, from its start.</summary>
    public void BeginFrame()
    {
        _frame = (_frame + 1) % Frames;
        _used = 0;
        _stagedCount = 0;
    }

    /// <summary>
    /// Queues matrices for the next <see cref="Upload"/>; returns where the first sits among the staged
    /// ones (add what <see cref="Upload"/> returns to draw them).
    /// </summary>
    public int Stage(ReadOnlySpan<Matrix4x4> matrices, Vector4 tint)
    {
        int at = Stage(matrices);
        WriteTint(_staged.AsSpan(at, matrices.Length), tint);
        return at;
    }

    /// <summary>
    /// Puts <paramref name="tint"/> in the last row of each affine world matrix (M14, M24, M34, M44), where
    /// the lit shader reads an instance's colour before it puts the row back to (0, 0, 0, 1).
    /// </summary>
    internal static void WriteTint(Span<Matrix4x4> matrices, Vector4 tint)
    {
        for (int i = 0; i < matrices.Length; i++)
        {
            ref var m = ref matrices[i];
            m.M14 = tint.X;
            m.M24 = tint.Y;
            m.M34 = tint.Z;
            m.M44 = tint.W;
        }
    }

    /// <summary>The colour <see cref="WriteTint"/> put in a matrix, and the world matrix the shader draws with.</summary>
    internal static Vector4 ReadTint(in Matrix4x4 staged, out Matrix4x4 world)
    {
        world = staged;
        world.M14 = world.M24 = world.M34 = 0f;
        world.M44 = 1f;
        return new Vector4(staged.M14, staged.M24, staged.M34, staged.M44);
    }

    public int Stage(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (_stagedCount + matrices.Length > _staged.Length)
        {
            int size = _staged.Length * 2;
            while (size < _stagedCount + matrices.Length) size *= 2;
            Array.Resize(ref _staged, size);
        }
        int at = _stagedCount;
        matrices.CopyTo(_staged.AsSpan(at));
        _stagedCount += matrices.Length;
        return at;
    }

    /// <summary>
    /// Copies the staged matrices into this frame's buffer in one go, after the frame's earlier ones (or
    /// at the start of a bigger buffer when they do not fit), and returns where the first went.
    /// </summary>
    public int Upload()
    {
        if (_stagedCount == 0) return _used;
        if (_used + _stagedCount > _capacities[_frame]) Grow(_stagedCount);
        int first = _used;
        fixed (Matrix4x4* data = _staged)
            Rlgl.UpdateVertexBuffer(_buffers[_frame], data, _stagedCount * MatrixBytes, first * MatrixBytes);
        _used = first + _stagedCount;
        _stagedCount = 0;
        return first;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> once for each of <paramref name="count"/> uploaded matrices from
    /// <paramref name="first"/>, with the shader that is enabled, whose <c>mat4</c> instance attribute starts
    /// at <paramref name="location"/>. The shader's uniforms and textures are the caller's to set.
    /// </summary>
    public void Draw(Mesh mesh, int location, int first, int count)
    {
        if (count <= 0 || location < 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        ForgetOtherLocation(mesh.VaoId, location);
        Rlgl.EnableVertexBuffer(_buffers[_frame]);
        for (int column = 0; column < 4; column++)
        {
            uint at = (uint)(location + column);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + column * 16);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// A bigger buffer for this frame's turn, at least twice the old one. Draws already issued from the old
    /// one keep it alive in the driver until they are done.
    /// </summary>
    private void Grow(int count)
    {
        int capacity = Math.Max(256, _capacities[_frame] * 2);
        while (capacity < count) capacity *= 2;
        if (_buffers[_frame] != 0) Rlgl.UnloadVertexBuffer(_buffers[_frame]);
        _buffers[_frame] = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        _capacities[_frame] = capacity;
        _used = 0;
    }

    /// <summary>A mesh drawn by a shader whose instance attribute sits elsewhere turns the old place off.</summary>
    private void ForgetOtherLocation(uint vao, int location)
    {
        if (_locationByVao.TryGetValue(vao, out int old) && old != location)
            for (int column = 0; column < 4; column++) Rlgl.DisableVertexAttribute((uint)(old + column));
        _locationByVao[vao] = location;
    }

    public void Dispose()
    {
        for (int i = 0; i < Frames; i++)
        {
            if (_buffers[i] != 0) Rlgl.UnloadVertexBuffer(_buffers[i]);
            _buffers[i] = 0;
            _capacities[i] = 0;
        }
    }
}
