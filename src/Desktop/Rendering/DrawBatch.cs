using System.Numerics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>All visible instances of one shape with one material: one instanced draw call.</summary>
public sealed class DrawBatch
{
    internal DrawBatch(MeshShape shape, Material material)
    {
        Shape = shape;
        Material = material;
    }

    public MeshShape Shape { get; private set; }
    public Material Material { get; private set; }
    /// <summary>
    /// World matrices in System.Numerics' row-vector convention (translation in M41, M42, M43), which is also
    /// the byte order a shader's matrix attribute reads; the first <see cref="Count"/> are live.
    /// </summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
    public int Count { get; private set; }
    /// <summary>The instances far enough away to be drawn with the coarse mesh.</summary>
    public Matrix4x4[] FarTransforms { get; private set; } = new Matrix4x4[16];
    public int FarCount { get; private set; }
    public int TotalCount => Count + FarCount;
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
        Count = 0;
        FarCount = 0;
        NearestDistance = float.MaxValue;
        Transparent = Material.Color.A < 0.999f;
    }

    internal void Add(in Matrix4x4 world, float distanceSquared, bool far)
    {
        if (distanceSquared < NearestDistance) NearestDistance = distanceSquared;
        if (far)
        {
            if (FarCount == FarTransforms.Length) FarTransforms = Grow(FarTransforms);
            FarTransforms[FarCount++] = world;
        }
        else
        {
            if (Count == Transforms.Length) Transforms = Grow(Transforms);
            Transforms[Count++] = world;
        }
    }

    /// <summary>Room for <paramref name="count"/> instances near and far, so that drawing them all allocates nothing.</summary>
    internal void Reserve(int count)
    {
        if (Transforms.Length < count) Transforms = new Matrix4x4[count];
        if (FarTransforms.Length < count) FarTransforms = new Matrix4x4[count];
    }

    private static Matrix4x4[] Grow(Matrix4x4[] array)
    {
        var grown = new Matrix4x4[array.Length * 2];
        Array.Copy(array, grown, array.Length);
        return grown;
    }
}
