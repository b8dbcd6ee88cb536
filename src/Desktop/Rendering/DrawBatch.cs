using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>All visible instances of one shape with one material, by mesh detail: one instanced draw call per detail.</summary>
public sealed class DrawBatch
{
    private readonly Matrix4x4[][] _transforms = new Matrix4x4[MeshDetails.Count][];
    private readonly int[] _counts = new int[MeshDetails.Count];

    internal DrawBatch(MeshShape shape, Material material)
    {
        Shape = shape;
        Material = material;
        for (int d = 0; d < MeshDetails.Count; d++) _transforms[d] = new Matrix4x4[16];
    }

    public MeshShape Shape { get; private set; }
    public Material Material { get; private set; }
    /// <summary>
    /// World matrices of the instances drawn with the full mesh, in System.Numerics' row-vector convention
    /// (translation in M41, M42, M43), which is also the byte order a shader's matrix attribute reads;
    /// the first <see cref="Count"/> are live.
    /// </summary>
    public Matrix4x4[] Transforms => _transforms[(int)MeshDetail.Full];
    public int Count => _counts[(int)MeshDetail.Full];
    /// <summary>The live world matrices of the instances drawn at <paramref name="detail"/>.</summary>
    public ReadOnlySpan<Matrix4x4> At(MeshDetail detail) => _transforms[(int)detail].AsSpan(0, _counts[(int)detail]);
    public int CountAt(MeshDetail detail) => _counts[(int)detail];
    public int TotalCount { get; private set; }
    public bool Transparent { get; private set; }
    internal int IdleFrames;
    /// <summary>How many active meshes have this shape and material (worked out when the meshes change).</summary>
    internal int Active;
    /// <summary>Set once the batch has been given its draw call this frame.</summary>
    internal bool Called;
    /// <summary>Squared distance from the eye to the nearest instance this frame.</summary>
    internal float NearestDistance;

    /// <summary>Takes a let-go batch for another shape and material, keeping its arrays.</summary>
    internal void Reuse(MeshShape shape, Material material)
    {
        Shape = shape;
        Material = material;
        IdleFrames = 0;
    }

    internal void Begin()
    {
        Array.Clear(_counts);
        TotalCount = 0;
        NearestDistance = float.MaxValue;
        Transparent = Material.Color.A < 0.999f;
    }

    internal void Add(in Matrix4x4 world, float distanceSquared, MeshDetail detail)
    {
        if (distanceSquared < NearestDistance) NearestDistance = distanceSquared;
        int d = (int)detail;
        ref var array = ref _transforms[d];
        if (_counts[d] == array.Length) array = Grow(array);
        array[_counts[d]++] = world;
        TotalCount++;
    }

    /// <summary>Room for <paramref name="count"/> instances at every detail, so that drawing them all allocates nothing.</summary>
    internal void Reserve(int count)
    {
        for (int d = 0; d < MeshDetails.Count; d++)
            if (_transforms[d].Length < count) _transforms[d] = new Matrix4x4[count];
    }

    private static Matrix4x4[] Grow(Matrix4x4[] array)
    {
        var grown = new Matrix4x4[array.Length * 2];
        Array.Copy(array, grown, array.Length);
        return grown;
    }
}
