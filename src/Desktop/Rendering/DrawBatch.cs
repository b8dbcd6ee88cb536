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

    public MeshShape Shape { get; }
    public Material Material { get; }
    /// <summary>World matrices, transposed for the GPU (translation in M14, M24, M34); the first <see cref="Count"/> are live.</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
    public int Count { get; private set; }
    /// <summary>The instances far enough away to be drawn with the coarse mesh.</summary>
    public Matrix4x4[] FarTransforms { get; private set; } = new Matrix4x4[16];
    public int FarCount { get; private set; }
    public int TotalCount => Count + FarCount;
    public bool Transparent { get; private set; }
    internal int IdleFrames;
    internal float SortDistance;

    internal void Begin()
    {
        Count = 0;
        FarCount = 0;
        Transparent = Material.Color.A < 0.999f;
    }

    internal void Add(in Matrix4x4 gpuMatrix, bool far)
    {
        if (far)
        {
            if (FarCount == FarTransforms.Length) FarTransforms = Grow(FarTransforms);
            FarTransforms[FarCount++] = gpuMatrix;
        }
        else
        {
            if (Count == Transforms.Length) Transforms = Grow(Transforms);
            Transforms[Count++] = gpuMatrix;
        }
    }

    private static Matrix4x4[] Grow(Matrix4x4[] array)
    {
        var grown = new Matrix4x4[array.Length * 2];
        Array.Copy(array, grown, array.Length);
        return grown;
    }
}
