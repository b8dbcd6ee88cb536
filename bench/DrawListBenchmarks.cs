using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Benchmarks;

/// <summary>
/// The renderer's draw list for a dense level: 300 six-part figures, 400 pieces of roadside scenery and
/// the ground, sorted into instanced batches with view culling and the choice of fewer vertices for
/// what is small on the screen, beside twelve sets of eight shatter pieces waiting inactive (as a crowd
/// level keeps them) that should cost nothing. It runs every frame before any draw call, so it should stay well under a millisecond and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private Engine _engine = null!;
    private DrawList _list = null!;
    private Frustum _frustum, _fogFrustum;
    private Vector3 _eye;

    /// <summary>Whether the still scenery is looked up by the cells in view, or every mesh is looked at.</summary>
    [Params(true, false)]
    public bool ByCells { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var random = new Random(1);
        var skins = new[] { new Material("SkinA", Color.Green), new Material("SkinB", Color.Yellow) };
        var shirts = new[] { new Material("ShirtA", Color.Red), new Material("ShirtB", Color.Blue), new Material("ShirtC", Color.White) };
        for (int i = 0; i < 300; i++)
        {
            var root = new GameObject(_engine, "Zombie");
            root.Transform.Position = new Vector3(random.NextSingle() * 8 - 4, 0, random.NextSingle() * 400);
            Part(root, MeshShape.Capsule, shirts[i % 3], new Vector3(0, 1.2f, 0), new Vector3(0.6f, 0.4f, 0.4f));
            Part(root, MeshShape.Sphere, skins[i % 2], new Vector3(0, 1.85f, 0), new Vector3(0.4f));
            for (int limb = 0; limb < 4; limb++)
                Part(root, MeshShape.Capsule, limb < 2 ? skins[i % 2] : shirts[i % 3], new Vector3(limb % 2 == 0 ? -0.25f : 0.25f, limb < 2 ? 1.3f : 0.45f, 0), new Vector3(0.16f, 0.3f, 0.16f));
        }
        var trunk = new Material("Trunk", Color.Black);
        var leaves = new Material("Leaves", Color.Green);
        for (int i = 0; i < 200; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * (8 + random.NextSingle() * 10);
            var tree = new GameObject(_engine, "Tree");
            tree.Transform.Position = new Vector3(x, 0, i * 2f);
            Part(tree, MeshShape.Cylinder, trunk, new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f));
            Part(tree, MeshShape.Cone, leaves, new Vector3(0, 3, 0), new Vector3(3f));
        }
        var pool = new GameObject(_engine, "ShatterPool");
        for (int set = 0; set < 12; set++)
        {
            var pieces = new GameObject(_engine, "Pieces", pool.Transform);
            for (int i = 0; i < 8; i++)
                new GameObject(_engine, "Piece", pieces.Transform).AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Box; r.Material = shirts[i % 3]; });
            pieces.SetActive(false);
        }
        var ground = new GameObject(_engine, "Ground");
        ground.Transform.LocalScale = new Vector3(600, 1, 700);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Material = new Material("Grass", Color.Green); });

        var view = new CameraView(new Vector3(0, 5.5f, -9), new Vector3(0, 1, 8), Vector3.UnitY, 55f, 0.1f, 400f);
        _frustum = new Frustum(view.ViewProjection(9f / 16f));
        // The game culls at the fog's end (plus 10 m), not at the far plane.
        _fogFrustum = new Frustum((view with { Far = WorldLighting.Default.FogEnd + 10f }).ViewProjection(9f / 16f));
        _eye = view.Position;
        _list = new DrawList { UseSceneryGrid = ByCells };
        _list.Collect(_engine, _frustum, _eye);
    }

    private static void Part(GameObject parent, MeshShape shape, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(parent.Engine, "Part", parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public int CollectDenseLevel()
    {
        _list.Collect(_engine, _frustum, _eye);
        return _list.InstanceCount;
    }

    /// <summary>The same level seen as the game sees it, to the fog's end: half the road lies beyond.</summary>
    [Benchmark]
    public int CollectDenseLevelToTheFog()
    {
        _list.Collect(_engine, _fogFrustum, _eye);
        return _list.InstanceCount;
    }
}
