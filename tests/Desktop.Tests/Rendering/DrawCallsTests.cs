/*
 * Checks how the batches of a DrawList become draw calls: which batches may share one, which parts
 * go into a MergedMesh instead, and what that costs in garbage. The tests follow the same path:
 * meshes are put into an engine, DrawList.Collect sorts them into batches,
 * InstanceBuffer.BeginFrame opens the frame, and DrawCalls.Build stages the matrices and lists the
 * calls. Build takes the merged mesh, its geometries and the eye as extra arguments; without them
 * every instance is staged. The staged matrices and merged vertices are then read back and
 * compared with the batches they came from.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Tests.Shared;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>
/// The allocation tests here and in DrawListTests share this collection, and xUnit does not run the
/// classes of one collection in parallel with each other.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class DrawCallsTests
{
    /// <summary>
    /// Position also sets the yaw, 0.1 radian per unit of x, and the three sides differ in length.
    /// Instances side by side therefore differ in rotation as well as translation, and a matrix
    /// staged for the wrong one shows up in the comparison.
    /// </summary>
    private static MeshRenderer Mesh(Engine engine, MeshShape shape, Material material, Vector3 position)
    {
        var go = new GameObject(engine, "m");
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, position.X * 0.1f);
        return go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; r.Size = new Vector3(1, 2, 3); });
    }

    private static Material Plain(string name, Color color) => new(name, color);

    /// <summary>
    /// Each row gives two shapes and materials, and last whether their batches may share a call.
    /// Materials come as factories, so every case builds two separate objects and gets two batches
    /// even where the colours are equal. Apart from colour, each row that refuses sharing differs
    /// in one respect, or is see-through or a ground plane, which refuse it by themselves.
    /// </summary>
    public static TheoryData<string, MeshShape, Func<Material>, MeshShape, Func<Material>, bool> Pairs => new()
    {
        { "colour alone differs", MeshShape.Box, () => Plain("A", Color.Red), MeshShape.Box, () => Plain("B", Color.Blue), true },
        { "same texture, other colour", MeshShape.Capsule, () => new Material("A", Color.Red) { Texture = "brick" }, MeshShape.Capsule, () => new Material("B", Color.Green) { Texture = "brick" }, true },
        { "other shape", MeshShape.Box, () => Plain("A", Color.Red), MeshShape.Sphere, () => Plain("B", Color.Red), false },
        { "other texture", MeshShape.Box, () => new Material("A", Color.Red) { Texture = "brick" }, MeshShape.Box, () => new Material("B", Color.Red) { Texture = "wood" }, false },
        { "textured and plain", MeshShape.Box, () => new Material("A", Color.Red) { Texture = "brick" }, MeshShape.Box, () => Plain("B", Color.Red), false },
        { "other tiling", MeshShape.Box, () => new Material("A", Color.Red) { TextureScale = new Vector2(2, 1) }, MeshShape.Box, () => Plain("B", Color.Red), false },
        { "scrolled texture", MeshShape.Box, () => new Material("A", Color.Red) { TextureOffset = new Vector2(0, 0.5f) }, MeshShape.Box, () => Plain("B", Color.Red), false },
        { "unlit and lit", MeshShape.Box, () => new Material("A", Color.Red) { Unlit = true }, MeshShape.Box, () => Plain("B", Color.Red), false },
        { "see-through", MeshShape.Box, () => Plain("A", Color.Red.WithAlpha(0.5f)), MeshShape.Box, () => Plain("B", Color.Blue.WithAlpha(0.5f)), false },
        { "ground planes keep their order", MeshShape.Plane, () => Plain("A", Color.Red), MeshShape.Plane, () => Plain("B", Color.Blue), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Batches_share_a_call_only_when_the_shader_would_draw_them_alike(string _, MeshShape shapeA, Func<Material> a, MeshShape shapeB, Func<Material> b, bool shares)
    {
        using var engine = new Engine();
        Mesh(engine, shapeA, a(), new Vector3(0, 0, 5));
        Mesh(engine, shapeB, b(), new Vector3(1, 0, 6));
        var list = new DrawList();
        list.Collect(engine, default, Vector3.Zero);
        // See-through batches are kept in a list of their own, so both lists are joined to find
        // the pair wherever it went.
        var batches = list.Opaque.Concat(list.Transparent).ToArray();
        Assert.Equal(2, batches.Length);
        Assert.Equal(shares, DrawCalls.CanShareCall(batches[0], batches[1]));
    }

    /// <summary>
    /// Builds the opaque and see-through calls into one instance buffer, then walks calls, detail
    /// levels and member batches in step with the staged matrices. It covers both the layout (which
    /// range belongs to which batch) and the content (matrix and colour).
    /// </summary>
    [Fact]
    public void Each_instance_carries_its_own_materials_colour_and_draws_with_the_matrix_it_had()
    {
        using var engine = new Engine();
        var red = Plain("Red", new Color(0.8f, 0.1f, 0.1f));
        var blue = Plain("Blue", new Color(0.1f, 0.2f, 0.9f));
        var brick = new Material("Brick", Color.White) { Texture = "brick" };
        var glass = Plain("Glass", new Color(0.6f, 0.8f, 1f, 0.4f));
        var grass = Plain("Grass", Color.Green);
        for (int i = 0; i < 3; i++) Mesh(engine, MeshShape.Capsule, red, new Vector3(i, 0, 5));
        for (int i = 0; i < 2; i++) Mesh(engine, MeshShape.Capsule, blue, new Vector3(i, 0, 8));
        Mesh(engine, MeshShape.Capsule, red, new Vector3(0, 0, 60)); // far: the coarse mesh, in the same call
        Mesh(engine, MeshShape.Capsule, brick, new Vector3(0, 0, 9));
        Mesh(engine, MeshShape.Box, glass, new Vector3(0, 0, 4));
        // The ground is scaled after the mesh is made, on top of the size that Mesh gives it.
        Mesh(engine, MeshShape.Plane, grass, new Vector3(0, -1, 0)).Transform.LocalScale = new Vector3(50, 1, 50);
        var list = new DrawList();
        list.Collect(engine, default, Vector3.Zero);
        var instances = new InstanceBuffer();
        // The frame is opened once for both builds, so the see-through matrices are staged beside
        // the opaque ones and the ranges of both index the same buffer.
        instances.BeginFrame();
        var opaque = new DrawCalls();
        var transparent = new DrawCalls();

        opaque.Build(list.Opaque, instances);
        transparent.Build(list.Transparent, instances);

        // Red and blue capsules share a call; the brick capsule, the glass and the ground keep one each.
        Assert.Equal(3, opaque.Count);
        Assert.Equal(1, transparent.Count);
        ref readonly var capsules = ref opaque[0];
        // Two batches, red and blue. In full detail there are 3 red and 2 blue capsules, which
        // makes 5; the red one at z = 60 is the single coarse instance.
        Assert.Equal((2, 5, 1), (capsules.BatchCount, capsules[MeshDetail.Full].Count, capsules[MeshDetail.Coarse].Count));
        Assert.Equal(MeshShape.Plane, opaque[opaque.Count - 1].Batch.Shape);

        // What goes up for each batch: its own matrices, each with its material's colour where the shader reads it.
        var staged = instances.Staged.ToArray();
        foreach (var calls in new[] { opaque, transparent })
            for (int c = 0, member = 0; c < calls.Count; c++)
            {
                // Members is one flat list for all the calls: a call owns the BatchCount entries
                // that start at member, and the first of them is its own Batch. For the capsules
                // that is two entries, after which member moves on by two.
                ref readonly var call = ref calls[c];
                Assert.Same(call.Batch, calls.Members[member]);
                for (int d = 0; d < MeshDetails.Count; d++)
                {
                    var range = call[(MeshDetail)d];
                    // Within a detail level the batches lie one behind the other. Check moves the
                    // position on by each batch's length, so after the last batch it has to stand
                    // exactly at the end of the call's range; a gap or an overlap fails there.
                    int at = range.At;
                    for (int m = 0; m < call.BatchCount; m++)
                    {
                        var batch = calls.Members[member + m];
                        Check(batch.At((MeshDetail)d), ref at, batch.Material);
                    }
                    Assert.Equal(range.At + range.Count, at);
                }
                member += call.BatchCount;
            }

        // Compares a batch's matrices with the staged ones from position at onwards, and leaves at
        // just behind them for the next batch.
        void Check(ReadOnlySpan<Matrix4x4> matrices, ref int at, Material material)
        {
            var expected = SceneRenderer.ToColor(material.Color);
            for (int i = 0; i < matrices.Length; i++, at++)
            {
                // A staged matrix carries the tint along with the transform. ReadTint returns the
                // tint and gives back the plain world matrix, which must equal the batch's own
                // exactly, without tolerance.
                var tint = InstanceBuffer.ReadTint(staged[at], out var world);
                Assert.Equal(matrices[i], world);
                Assert.Equal(new Vector4(expected.R, expected.G, expected.B, expected.A) / 255f, tint);
            }
        }
    }

    /// <summary>
    /// Of nine meshes one is see-through and is not built here. The other eight split evenly: four
    /// are merged and four stay instanced.
    /// </summary>
    [Fact]
    public void The_small_plain_parts_go_into_the_merged_mesh_and_the_rest_keeps_its_calls()
    {
        using var engine = new Engine();
        var skin = Plain("Skin", new Color(0.5f, 0.7f, 0.4f));
        var shirt = Plain("Shirt", new Color(0.2f, 0.3f, 0.9f));
        var brick = new Material("Brick", Color.White) { Texture = "brick" };
        var glow = new Material("Glow", Color.Yellow) { Unlit = true };
        var glass = Plain("Glass", new Color(0.6f, 0.8f, 1f, 0.4f));
        var grass = Plain("Grass", Color.Green);
        Mesh(engine, MeshShape.Capsule, skin, new Vector3(0, 0, 5));      // near and large: the smooth mesh, instanced
        Mesh(engine, MeshShape.Capsule, skin, new Vector3(0, 0, 60));     // far: merged
        Mesh(engine, MeshShape.Capsule, shirt, new Vector3(2, 0, 70));    // far, another colour: merged
        Mesh(engine, MeshShape.Capsule, brick, new Vector3(-2, 0, 70));   // far but textured: instanced
        Mesh(engine, MeshShape.Sphere, glow, new Vector3(4, 0, 80));      // far but unlit: instanced
        Mesh(engine, MeshShape.Box, shirt, new Vector3(1, 0, 6));         // a plain box: merged, near or far
        Mesh(engine, MeshShape.Box, shirt, new Vector3(1, 0, 90));
        Mesh(engine, MeshShape.Box, glass, new Vector3(0, 0, 4));         // see-through: its own call
        Mesh(engine, MeshShape.Plane, grass, new Vector3(0, -1, 0)).Transform.LocalScale = new Vector3(50, 1, 50);
        var list = new DrawList();
        list.Collect(engine, default, Vector3.Zero);
        var instances = new InstanceBuffer();
        instances.BeginFrame();
        var merged = new MergedMesh();
        var geometries = MergedMeshTests.Geometries();
        var opaque = new DrawCalls();
        var eye = new Vector3(0, 1, 0);

        opaque.Build(list.Opaque, instances, merged, geometries, eye);

        // Merged: two far capsules and two boxes; instanced: the near capsule, the textured capsule, the
        // unlit sphere and the ground, last, before which the merged mesh is drawn.
        Assert.Equal(4, merged.InstanceCount);
        // Counts what the calls hold over all detail levels, to be set against the buffer's own
        // length further down.
        var staged = 0;
        for (int c = 0; c < opaque.Count; c++)
        {
            ref readonly var call = ref opaque[c];
            for (int d = 0; d < MeshDetails.Count; d++)
            {
                staged += call[(MeshDetail)d].Count;
                // The choice is made per detail level and not per batch: the skin batch has its
                // near capsule staged in full detail while its far, coarse one is merged. No level
                // that would merge may have staged instances as well, or those would be drawn
                // twice.
                if (call[(MeshDetail)d].Count > 0) Assert.False(DrawCalls.MergesInto(call.Batch, (MeshDetail)d));
            }
        }
        Assert.Equal(4, staged);
        // Both counts agree, so nothing was staged that no call draws.
        Assert.Equal(instances.Staged.Length, staged);
        Assert.DoesNotContain(opaque.Members, b => b.Shape == MeshShape.Box); // every box went into the mesh: no empty call
        // MergedBefore is the index of the call that the merged mesh is drawn in front of, here
        // that of the ground.
        Assert.Equal(MeshShape.Plane, opaque[opaque.MergedBefore].Batch.Shape);
        Assert.Equal(opaque.Count - 1, opaque.MergedBefore);
        int members = 0;
        // A batch that was merged whole must be gone from Members too. If it stayed, the running
        // index would slip and later calls would find the wrong batches.
        for (int c = 0; c < opaque.Count; c++)
        {
            Assert.Same(opaque[c].Batch, opaque.Members[members]);
            members += opaque[c].BatchCount;
        }
        Assert.Equal(opaque.Members.Count, members);

        // The merged vertices carry the two plain colours, and are where the instanced draw would have put them.
        var colours = new HashSet<uint>();
        foreach (var v in merged.Vertices) colours.Add(v.Color);
        Assert.Equal(new HashSet<uint> { MergedMesh.Pack(skin.Color), MergedMesh.Pack(shirt.Color) }, colours);
        // The farthest box stands at z = 90 with half sides 0.5 and 1.5 and a yaw of 0.1, so its
        // last corner lies near 90 + 1.5 × cos 0.1 + 0.5 × sin 0.1 = 91.5. Vertices left in the
        // box's own space would stay close to zero.
        float farthest = 0;
        foreach (var v in merged.Vertices) farthest = MathF.Max(farthest, v.Position.Z);
        Assert.InRange(farthest, 90f, 92f);

        // Without a merged mesh nothing changes: every instance is staged.
        instances.BeginFrame();
        opaque.Build(list.Opaque, instances);
        // Nine instances less the one of glass gives eight staged.
        Assert.Equal(list.InstanceCount - list.Transparent.Sum(b => b.TotalCount), instances.Staged.Length);
        Assert.Equal(opaque.Count, opaque.MergedBefore + 1);
    }

    /// <summary>
    /// Builds the same crowd into a mesh without reserved room and into one with it. The first must
    /// allocate, which proves that the crowd is large enough for the zero of the second to mean
    /// something.
    /// </summary>
    [Fact]
    public void Room_kept_when_the_meshes_change_lets_a_whole_crowd_come_into_view_without_allocating()
    {
        using var engine = new Engine();
        var skin = Plain("Skin", new Color(0.5f, 0.7f, 0.4f));
        // Far enough that every capsule is merged; boxes are merged at any distance.
        for (int i = 0; i < 400; i++)
            Mesh(engine, i % 2 == 0 ? MeshShape.Box : MeshShape.Capsule, skin, new Vector3(i % 20, 0, 60 + i / 20 * 2));
        var list = new DrawList();
        list.Collect(engine, default, Vector3.Zero);
        var geometries = MergedMeshTests.Geometries();
        var instances = new InstanceBuffer();
        var calls = new DrawCalls();
        var eye = new Vector3(0, 2, -3);
        // Returns the bytes allocated by Build alone; opening the frame lies outside the measured
        // span. Each call is handed a new mesh, while the list, the instance buffer and the calls
        // are reused.
        long BuildInto(MergedMesh mesh)
        {
            instances.BeginFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            calls.Build(list.Opaque, instances, mesh, geometries, eye);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        BuildInto(new MergedMesh()); // the calls' own lists get their room

        var unreserved = new MergedMesh();
        Assert.True(BuildInto(unreserved) > 0, "a mesh left at its first size grows as the crowd comes into view");
        var reserved = new MergedMesh();
        // The room is worked out from the list's batches before any build into this mesh.
        DrawCalls.ReserveMerged(list.Batches, reserved, geometries);
        Assert.Equal(0, BuildInto(reserved));
        Assert.Equal(400, reserved.InstanceCount);
        // Reserving adds room and not vertices: both meshes end up with the same number.
        Assert.Equal(unreserved.Vertices.Length, reserved.Vertices.Length);
    }

    /// <summary>
    /// Runs the instanced and the merged build side by side on an unchanging scene, with every list
    /// and buffer reused from frame to frame.
    /// </summary>
    [Fact]
    public void Building_a_steady_frames_calls_allocates_nothing()
    {
        using var engine = new Engine();
        var shirts = new[] { Plain("A", Color.Red), Plain("B", Color.Blue), Plain("C", Color.Green) };
        for (int i = 0; i < 300; i++) Mesh(engine, (MeshShape)(i % 4), shirts[i % 3], new Vector3(i % 10, 0, i / 10 * 3));
        var list = new DrawList();
        var instances = new InstanceBuffer();
        var calls = new DrawCalls();
        var merged = new MergedMesh();
        var mergedCalls = new DrawCalls();
        var geometries = MergedMeshTests.Geometries();
        void Frame()
        {
            list.Collect(engine, default, Vector3.Zero);
            instances.BeginFrame();
            calls.Build(list.Opaque, instances);
            // The mesh is reused here, unlike in the test above, so it is emptied before the next
            // build fills it.
            merged.Clear();
            mergedCalls.Build(list.Opaque, instances, merged, geometries, new Vector3(0, 2, -3));
        }
        // These frames let the lists and buffers grow to their final size, so that growth does not
        // fall into the measured rounds.
        for (int i = 0; i < 5; i++) Frame();

        // Stray bytes can only add to a reading, so the least of three is the closest to what the
        // frames cost; a frame that allocates would show in all three.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Shape repeats every 4 meshes and shirt every 3, which gives 12 batches. The shirts
        // differ in colour alone, so the three of each shape share a call.
        Assert.Equal(4, calls.Count); // one per shape, whatever the shirt's colour
        // Makes sure the merged build had work to do; otherwise its share of the zero would prove
        // nothing.
        Assert.True(merged.InstanceCount > 0);
    }
}
