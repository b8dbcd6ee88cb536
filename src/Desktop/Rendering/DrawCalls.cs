using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>One instanced draw of the near meshes and one of the far ones, for one or more batches drawn alike.</summary>
internal struct DrawCall
{
    /// <summary>The first batch of the call: its shape and material say how all of them are drawn.</summary>
    public DrawBatch Batch;
    public int BatchCount;
    public int NearAt, NearCount, FarAt, FarCount;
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

    private static float Quantise(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255) / 255f;

    /// <summary>
    /// Stages the matrices of <paramref name="batches"/> (kept in their order, each call where its first batch
    /// stood) with their colours, and records the calls. Staged positions are relative to the upload.
    /// </summary>
    public void Build(IReadOnlyList<DrawBatch> batches, InstanceBuffer instances)
    {
        Count = 0;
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
            call.NearAt = -1;
            call.NearCount = 0;
            for (int k = from; k < _members.Count; k++)
            {
                var b = _members[k];
                int at = instances.Stage(b.Transforms.AsSpan(0, b.Count), Tint(b.Material.Color));
                if (call.NearAt < 0) call.NearAt = at;
                call.NearCount += b.Count;
            }
            call.FarAt = -1;
            call.FarCount = 0;
            for (int k = from; k < _members.Count; k++)
            {
                var b = _members[k];
                int at = instances.Stage(b.FarTransforms.AsSpan(0, b.FarCount), Tint(b.Material.Color));
                if (call.FarAt < 0) call.FarAt = at;
                call.FarCount += b.FarCount;
            }
        }
    }
}
