/*
 * Checks that culling scenery by grid cells draws the same as testing each mesh, with less work.
 * RoadScene builds a 600 m road in an engine of its own, and Look collects it into a DrawList with
 * the grid switched on or off. One test compares both ways from several cameras while objects
 * change between collections. The others use the grid's Moving list, its cells and its Rebuilds
 * count to check how much is looked at, and the thread's allocation counter to check that
 * collecting creates no garbage.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Tests.Shared;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with one another, which keeps
/// these measurements apart from those of other classes in it.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class SceneryGridTests
{
    private static readonly Material Stone = new("Stone", Color.White);
    private static readonly Material Leaf = new("Leaf", Color.Green);

    /// <summary>A road's worth of scenery: posts and houses both sides for 600 m, a long road, a crowd, and a car.</summary>
    private sealed class RoadScene : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly GameObject Car;
        public readonly MeshRenderer Sign, Tree;
        public readonly GameObject Gate;

        /// <summary>
        /// Makes 265 meshes: 200 posts, 20 houses, the road, a crowd of 40, the car, the sign, the
        /// tree and the gate's box. The limit on visited meshes further down depends on this total.
        /// </summary>
        public RoadScene()
        {
            for (int z = 0; z < 600; z += 6)
            {
                Mesh(MeshShape.Cylinder, Stone, new Vector3(-7, 0.5f, z));
                Mesh(MeshShape.Cylinder, Stone, new Vector3(7, 0.5f, z));
                // Houses stand every 30 m on alternating sides: z = 0 on the left at -25, z = 30
                // on the right at 25.
                if (z % 30 == 0) Mesh(MeshShape.Box, Stone, new Vector3(z % 60 == 0 ? -25 : 25, 6, z)).Size = new Vector3(10, 12, 10);
            }
            var road = Mesh(MeshShape.Plane, Stone, new Vector3(0, 0, 300));
            road.Size = new Vector3(12, 1, 600);
            // Five rows of eight: x runs from -4 to 3 and z from 40 to 44.
            for (int i = 0; i < 40; i++) Mesh(MeshShape.Capsule, Leaf, new Vector3(i % 8 - 4, 1, 40 + i / 8));
            Car = Mesh(MeshShape.Box, Leaf, new Vector3(0, 0.5f, 2)).GameObject;
            Sign = Mesh(MeshShape.Box, Leaf, new Vector3(3, 1, 500));
            Tree = Mesh(MeshShape.Cone, Leaf, new Vector3(-12, 2, 520));
            // The gate itself has no mesh. Its box is a child, so moving the gate moves a mesh
            // whose own local position stays the same.
            Gate = new GameObject(Engine, "Gate");
            Gate.Transform.Position = new Vector3(0, 0, 560);
            Mesh(MeshShape.Box, Stone, new Vector3(0, 4, 0), Gate.Transform);
        }

        /// <summary>
        /// The position is local, so with a parent it counts from there. Callers that need another
        /// size set it on the returned renderer before the first collection.
        /// </summary>
        public MeshRenderer Mesh(MeshShape shape, Material material, Vector3 position, Transform? parent = null)
        {
            var go = new GameObject(Engine, "m", parent);
            go.Transform.LocalPosition = position;
            return go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Passing a list in reuses it from frame to frame, as a running renderer would; without one a
    /// fresh list is made. The grid switch must be set before Collect reads it.
    /// </summary>
    private static DrawList Look(Engine engine, CameraView view, bool grid, DrawList? list = null)
    {
        list ??= new DrawList();
        list.UseSceneryGrid = grid;
        list.Collect(engine, new Frustum(view.ViewProjection(16f / 9f)), view.Position);
        return list;
    }

    /// <summary>What was drawn, in an order of its own: shape, material and the matrix of every instance.</summary>
    private static List<string> Drawn(DrawList list)
    {
        var all = new List<string>();
        foreach (var b in list.Opaque.Concat(list.Transparent))
        {
            for (int d = 0; d < MeshDetails.Count; d++)
                foreach (var m in b.At((MeshDetail)d)) all.Add($"{b.Shape} {b.Material.Name} {(MeshDetail)d} {m}");
        }
        // The two ways may meet the meshes in different orders, so the lines are sorted before
        // comparing. Duplicates stay in, so a mesh drawn twice still shows as a difference.
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    public static TheoryData<string, Vector3, Vector3> Cameras => new()
    {
        { "behind the car, down the road", new Vector3(0, 6, -8), new Vector3(0, 0, 30) },
        { "halfway, looking back", new Vector3(0, 4, 300), new Vector3(0, 0, 250) },
        { "halfway, looking ahead", new Vector3(0, 4, 300), new Vector3(0, 0, 350) },
        { "off to the side, across the road", new Vector3(-60, 10, 200), new Vector3(60, 0, 210) },
        { "high above, looking down", new Vector3(0, 150, 300), new Vector3(0, 0, 301) },
        { "past the end, looking away", new Vector3(0, 3, 700), new Vector3(0, 3, 800) },
        { "on a cell's corner", new Vector3(32, 1, 64), new Vector3(40, 1, 100) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_cells_in_view_give_exactly_what_looking_at_every_mesh_gives(string _, Vector3 eye, Vector3 target)
    {
        using var scene = new RoadScene();
        var view = new CameraView(eye, target, Vector3.UnitY, 60f, 0.1f, 200f);
        // Kept for the whole test, so anything left over from an earlier collection would show up
        // in a later comparison.
        var byCells = new DrawList();
        Same();
        // Then things change after the grid has taken them in, each on its own (one change could hide
        // another by sorting the grid out again): a tree grows, the car drives, a sign is knocked into
        // view, the gate's parent swings round.
        scene.Tree.Size = new Vector3(300, 300, 300);
        Same();
        // Puts the car on the line of sight, 10 m from the eye, so that it is in view from
        // whichever camera the row gives.
        scene.Car.Transform.Position = eye + Vector3.Normalize(target - eye) * 10f;
        Same();
        scene.Sign.Transform.Position = eye + Vector3.Normalize(target - eye) * 20f + new Vector3(0, 0.3f, 0);
        Same();
        scene.Gate.Transform.Position = target;
        Same();
        // Nothing has changed since the call before, so this compares the frame after the grid has
        // dealt with the gate.
        Same();

        void Same()
        {
            Look(scene.Engine, view, grid: true, byCells);
            // The reference uses a new list each time and carries nothing over.
            var everyMesh = Look(scene.Engine, view, grid: false);
            Assert.Equal(Drawn(everyMesh), Drawn(byCells));
            // Meshes skipped together with their cell must still be counted as culled, or the
            // totals would part here.
            Assert.Equal((everyMesh.InstanceCount, everyMesh.CulledCount), (byCells.InstanceCount, byCells.CulledCount));
        }
        // The sign was moved after the grid had taken it in, so it must now be listed among the
        // moving meshes.
        Assert.Contains(scene.Sign, scene.Engine.Renderers.Scenery.Moving.ToArray());
    }

    [Fact]
    public void Only_the_cells_in_view_are_looked_into_and_a_still_scene_is_not_sorted_again()
    {
        using var scene = new RoadScene();
        var grid = scene.Engine.Renderers.Scenery;
        // Seeing 100 m of the 600 m road.
        var view = new CameraView(new Vector3(0, 6, -8), new Vector3(0, 0, 30), Vector3.UnitY, 60f, 0.1f, 100f);
        var list = Look(scene.Engine, view, grid: true);
        // Read after the first collection, so the initial sorting is part of the baseline.
        int rebuilds = grid.Rebuilds;
        // Moving meshes belong to no cell and are looked at in each frame, so they count as
        // visited from the start.
        int visited = grid.Moving.Length;
        for (int c = 0; c < grid.CellCount; c++)
        {
            grid.GetCellBounds(c, out var centre, out float radius);
            // A cell whose bounding sphere touches the frustum counts with its full membership,
            // even if some of its meshes lie outside the view.
            if (new Frustum(view.ViewProjection(16f / 9f)).Intersects(centre, radius)) visited += grid.CellMembers(c).Length;
        }
        int meshes = scene.Engine.Renderers.Meshes.Count;
        // With 265 meshes the limit is 265 / 3 = 88 in whole numbers.
        Assert.True(visited < meshes / 3, $"{visited} of {meshes} meshes looked at");
        Assert.Single(grid.Moving.ToArray()); // the road: longer than a cell

        for (int i = 0; i < 10; i++) Look(scene.Engine, view, grid: true, list);
        Assert.Equal(rebuilds, grid.Rebuilds);

        // The car drives: it is taken out once, and then it moves with no more sorting.
        for (int i = 0; i < 10; i++)
        {
            scene.Car.Transform.Position += new Vector3(0, 0, 1);
            Look(scene.Engine, view, grid: true, list);
        }
        // Ten moves cost one rebuild: the first takes the car out of its cell, and the other nine
        // find it already among the moving ones.
        Assert.Equal(rebuilds + 1, grid.Rebuilds);
    }

    [Fact]
    public void Moving_meshes_and_the_cells_in_view_are_collected_without_allocating()
    {
        using var scene = new RoadScene();
        // The views face opposite ways from different ends, so alternating them changes the
        // visible cells in each frame.
        var views = new[]
        {
            new CameraView(new Vector3(0, 6, -8), new Vector3(0, 0, 30), Vector3.UnitY, 60f, 0.1f, 200f),
            new CameraView(new Vector3(0, 6, 400), new Vector3(0, 0, 300), Vector3.UnitY, 60f, 0.1f, 200f),
        };
        var list = new DrawList();
        // Warm-up: both views are collected and the car is moved out of the grid, so that
        // first-time growth of buffers falls outside the measurement.
        for (int i = 0; i < 5; i++)
        {
            scene.Car.Transform.Position += Vector3.UnitZ;
            Look(scene.Engine, views[i % 2], grid: true, list);
        }

        // The smallest of three rounds counts. A stray allocation in one round is forgiven, while
        // one made by the collecting itself would appear in all three.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                scene.Car.Transform.Position += Vector3.UnitZ;
                Look(scene.Engine, views[i % 2], grid: true, list);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
