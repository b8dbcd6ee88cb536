using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Rendering;

namespace Wreckway.Benchmarks;

/// <summary>
/// What building the crowd's small parts into one mesh in the world costs on our side each frame,
/// against staging the same instances' matrices for instanced draws: the parts a frame of level 12 with
/// 300 zombies sends (356 four-sided limbs, 57 four-sided heads, 64 six-sided limbs, 48 six-sided heads,
/// 175 plain boxes), seen from a chase camera. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MergedMeshBenchmarks
{
    private readonly (ShapeGeometry Shape, Matrix4x4[] Worlds)[] _parts = new (ShapeGeometry, Matrix4x4[])[5];
    private readonly MergedMesh _mesh = new();
    private readonly InstanceBuffer _instances = new();
    private readonly Vector3 _eye = new(0, 3.5f, -6);

    [GlobalSetup]
    public void Setup()
    {
        var box = ShapeGeometry.UnitBox();
        var geometries = new ShapeGeometries(box, box);
        var random = new Random(1);
        _parts[0] = (geometries.At(MeshShape.Capsule, MeshDetail.Tiny), Worlds(random, 356, new Vector3(0.14f, 0.35f, 0.14f), 40, 150));
        _parts[1] = (geometries.At(MeshShape.Sphere, MeshDetail.Tiny), Worlds(random, 57, new Vector3(0.35f), 40, 150));
        _parts[2] = (geometries.At(MeshShape.Capsule, MeshDetail.Coarse), Worlds(random, 64, new Vector3(0.14f, 0.35f, 0.14f), 10, 40));
        _parts[3] = (geometries.At(MeshShape.Sphere, MeshDetail.Coarse), Worlds(random, 48, new Vector3(0.35f), 10, 40));
        _parts[4] = (box, Worlds(random, 175, new Vector3(0.5f, 0.6f, 0.3f), 5, 150));
        MergeAll();
        StageAll();
    }

    [Benchmark]
    public int MergeAll()
    {
        _mesh.Clear();
        foreach (var (shape, worlds) in _parts) _mesh.Append(shape, worlds, 0xFF336699u, _eye);
        return _mesh.TriangleCount;
    }

    [Benchmark(Baseline = true)]
    public int StageAll()
    {
        _instances.BeginFrame();
        int n = 0;
        foreach (var (_, worlds) in _parts) n += _instances.Stage(worlds, Vector4.One);
        return n;
    }

    private static Matrix4x4[] Worlds(Random random, int count, Vector3 scale, float near, float far)
    {
        var worlds = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            var position = new Vector3(random.NextSingle() * 8 - 4, 1, near + random.NextSingle() * (far - near));
            worlds[i] = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        return worlds;
    }
}
