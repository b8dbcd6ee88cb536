using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>Where one detail's instances of a call sit among the staged matrices, and how many there are.</summary>
internal struct InstanceRange
{
    public int At, Count;
}

/// <summary>One range per <see cref="MeshDetail"/>, kept inside the call (no array per call).</summary>
[System.Runtime.CompilerServices.InlineArray(MeshDetails.Count)]
internal struct DetailRanges
{
    private InstanceRange _first;
}

/// <summary>One instanced draw per mesh detail that has instances, for one or more batches drawn alike.</summary>
internal struct DrawCall
{
    /// <summary>The first batch of the call: its shape and material say how all of them are drawn.</summary>
    public DrawBatch Batch;
    public int BatchCount;
    public DetailRanges Ranges;
    public readonly InstanceRange this[MeshDetail detail] => Ranges[(int)detail];
}

/// <summary>
/// Turns a frame's batches into draw calls. Each instance carries its material's colour, so batches that
/// differ only by colour (same shape, texture, tiling and lighting) are staged side by side and drawn in
/// one call, in the place of the first of them. See-through batches and ground planes keep a call each:
/// their order among themselves is part of the picture.
/// </summary>
internal sealed class DrawCalls
{
    private DrawCall[] _calls = new DrawCall[64];
    private readonly List<DrawBatch> _members = new();

    public int Count { get; private set; }
    /// <summary>
    /// The call before which the merged mesh is drawn: the first ground plane's (the ground stays last),
    /// or <see cref="Count"/> when there is none.
    /// </summary>
    public int MergedBefore { get; private set; }
    public ref readonly DrawCall this[int index] => ref _calls[index];
    /// <summary>This frame's batches in the order they were staged, call by call.</summary>
    public IReadOnlyList<DrawBatch> Members => _members;

    /// <summary>Whether two batches can be drawn with one call: everything the shader reads once per call is the same.</summary>
    internal static bool CanShareCall(DrawBatch a, DrawBatch b)
    {
        if (a.Shape != b.Shape || a.Shape == MeshShape.Plane || a.Transparent || b.Transparent) return false;
        Material x = a.Material, y = b.Material;
        return ReferenceEquals(x, y) || (x.Unlit == y.Unlit && x.TextureScale == y.TextureScale
            && x.TextureOffset == y.TextureOffset && string.Equals(x.Texture, y.Texture, StringComparison.Ordinal));
    }

    /// <summary>The colour a material's instances carry: quantised to bytes, as the window's colours are.</summary>
    internal static Vector4 Tint(Color c) => new(Quantise(c.R), Quantise(c.G), Quantise(c.B), Quantise(c.A));

    private static float Quantise(float v) => MergedMesh.Byte(v) / 255f;

    /// <summary>
    /// Whether a batch's instances at <paramref name="detail"/> are built into the merged mesh rather than
    /// drawn instanced: what the merged mesh's shader draws alike (opaque, lit, untextured, not a ground
    /// plane, whose order is part of the picture), and only the small or far ones (the six- and four-sided
    /// round shapes) and boxes, the few vertices that an instanced draw pays most for per instance.
    /// </summary>
    internal static bool MergesInto(DrawBatch batch, MeshDetail detail)
    {
        var m = batch.Material;
        if (batch.Transparent || batch.Shape == MeshShape.Plane || m.Unlit || m.Texture is not null) return false;
        return detail != MeshDetail.Full || batch.Shape == MeshShape.Box;
    }

    /// <summary>
    /// Gives <paramref name="merged"/> room for every active mesh of <paramref name="batches"/> that it could
    /// take, each at the largest of the details it is merged at: all of them in view at once build nothing.
    /// </summary>
    internal static void ReserveMerged(IReadOnlyList<DrawBatch> batches, MergedMesh merged, ShapeGeometries geometries)
    {
        long vertices = 0, indices = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Active == 0) continue;
            int mostVertices = 0, mostIndices = 0;
            for (int d = 0; d < MeshDetails.Count; d++)
            {
                if (!MergesInto(b, (MeshDetail)d)) continue;
                var g = geometries.At(b.Shape, (MeshDetail)d);
                mostVertices = Math.Max(mostVertices, g.VertexCount);
                mostIndices = Math.Max(mostIndices, g.Indices.Length);
            }
            vertices += (long)mostVertices * b.Active;
            indices += (long)mostIndices * b.Active;
        }
        merged.Reserve((int)Math.Min(vertices, int.MaxValue), (int)Math.Min(indices, int.MaxValue));
    }

    /// <summary>
    /// Stages the matrices of <paramref name="batches"/> (kept in their order, each call where its first batch
    /// stood) with their colours, and records the calls. Staged positions are relative to the upload.
    /// With a <paramref name="merged"/> mesh, what <see cref="MergesInto"/> takes is built into it instead
    /// (in world space, from <paramref name="geometries"/>), and a call left with nothing is dropped.
    /// </summary>
    public void Build(IReadOnlyList<DrawBatch> batches, InstanceBuffer instances, MergedMesh? merged = null, ShapeGeometries? geometries = null, Vector3 eye = default)
    {
        if (merged is not null && geometries is null) throw new ArgumentNullException(nameof(geometries), "a merged mesh is built from the shapes' geometries");
        Count = 0;
        MergedBefore = -1;
        _members.Clear();
        _members.EnsureCapacity(batches.Count);
        int n = batches.Count;
        for (int i = 0; i < n; i++) batches[i].Called = false;
        for (int i = 0; i < n; i++)
        {
            var first = batches[i];
            if (first.Called) continue;
            if (Count == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
            ref var call = ref _calls[Count++];
            call.Batch = first;
            call.BatchCount = 0;
            int from = _members.Count;
            for (int j = i; j < n; j++)
            {
                var b = batches[j];
                if (b.Called || (j > i && !CanShareCall(first, b))) continue;
                b.Called = true;
                _members.Add(b);
                call.BatchCount++;
            }
            int instanced = 0;
            for (int d = 0; d < MeshDetails.Count; d++)
            {
                var detail = (MeshDetail)d;
                ref var range = ref call.Ranges[d];
                range.At = -1;
                range.Count = 0;
                for (int k = from; k < _members.Count; k++)
                {
                    var b = _members[k];
                    var matrices = b.At(detail);
                    if (matrices.Length == 0) continue;
                    if (merged is not null && MergesInto(b, detail))
                    {
                        merged.Append(geometries!.At(b.Shape, detail), matrices, MergedMesh.Pack(b.Material.Color), eye);
                        continue;
                    }
                    int at = instances.Stage(matrices, Tint(b.Material.Color));
                    if (range.At < 0) range.At = at;
                    range.Count += matrices.Length;
                }
                instanced += range.Count;
            }
            if (instanced == 0 && merged is not null)
            {
                // All of it went into the merged mesh.
                _members.RemoveRange(from, _members.Count - from);
                Count--;
                continue;
            }
            if (MergedBefore < 0 && first.Shape == MeshShape.Plane) MergedBefore = Count - 1;
        }
        if (MergedBefore < 0) MergedBefore = Count;
    }
}
