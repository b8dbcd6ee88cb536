/*
 * Checks MergedMesh, which turns many shape instances into one world-space vertex and index list,
 * against what instanced drawing would show. Expected builds the reference triangles straight from
 * the geometry and the matrix, Corners reads the merged mesh back through its segments, and
 * AssertSame compares the two corner by corner, order included. Further tests cover several shapes
 * in one mesh, crowds too large for 16-bit indices, and rebuilding without allocation.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Tests.Shared;

namespace Wreckway.Desktop.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public sealed class MergedMeshTests
{

    internal static ShapeGeometries Geometries() => new(ShapeGeometry.UnitBox(), ShapeGeometry.UnitBox());

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
    /// rotate, then move. Another order would shear the shape or swing it around the origin.
    /// </summary>
    private static Matrix4x4 World(Vector3 scale, Quaternion rotation, Vector3 position)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The cases mix uneven scales, which bend normals unless the inverse transpose is used, with
    /// rotations, far positions and one negative scale, which reverses the winding.
    /// </summary>
    public static TheoryData<string, MeshShape, MeshDetail, Matrix4x4> Instances => new()
    {
        { "a far arm, tilted", MeshShape.Capsule, MeshDetail.Tiny, World(new Vector3(0.12f, 0.35f, 0.12f), Quaternion.CreateFromYawPitchRoll(0.4f, 1.1f, 0.2f), new Vector3(3, 1, 60)) },
        { "a head off to the side", MeshShape.Sphere, MeshDetail.Coarse, World(new Vector3(0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f), new Vector3(-8, 1.7f, 25)) },
        { "a squashed crown", MeshShape.Sphere, MeshDetail.Tiny, World(new Vector3(3f, 1.5f, 2.5f), Quaternion.Identity, new Vector3(20, 6, 120)) },
        { "a chest, turned and stretched", MeshShape.Box, MeshDetail.Full, World(new Vector3(0.5f, 0.6f, 0.25f), Quaternion.CreateFromYawPitchRoll(-0.7f, 0.1f, -0.3f), new Vector3(1, 1.2f, 12)) },
        { "a trunk far off", MeshShape.Cylinder, MeshDetail.Coarse, World(new Vector3(0.4f, 3f, 0.4f), Quaternion.Identity, new Vector3(-15, 3, 90)) },
        { "a cone lying down", MeshShape.Cone, MeshDetail.Tiny, World(new Vector3(1f, 2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(5, 0.5f, 40)) },
        { "a mirrored box", MeshShape.Box, MeshDetail.Full, World(new Vector3(-1f, 0.5f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Vector3(0, 0, 8)) },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void A_merged_instance_is_the_instanced_one_in_world_space_with_its_colour_and_only_its_faces_towards_the_eye(string _, MeshShape shape, MeshDetail detail, Matrix4x4 world)
    {
        var geometry = Geometries().At(shape, detail);
        // The eye decides which faces are kept, so the same point must go to both Append and
        // Expected.
        var eye = new Vector3(0.5f, 2.5f, -4f);
        var color = new Color(0.8f, 0.25f, 0.1f, 1f);
        var mesh = new MergedMesh();
        mesh.Append(geometry, [world], MergedMesh.Pack(color), eye);

        // Corner by corner as the driver reads them, the triangles the instanced draw would have shown:
        // those wound towards the eye on the screen, in their order, each vertex where the instance's
        // matrix puts it, its normal turned by the inverse transpose, in the material's colour as the
        // instanced draw carries it. The back faces, which the driver would only set up and drop, are not sent.
        var expected = Expected(geometry, world, eye, color);
        // Without this, two empty lists would compare as equal and the test would prove nothing.
        Assert.NotEmpty(expected);
        Assert.True(expected.Count < geometry.Indices.Length, "a closed shape shows the eye some of its back");
        AssertSame(expected, Corners(mesh));
        // Every vertex carries the colour an instance of the material carries.
        foreach (var v in mesh.Vertices) Assert.Equal(DrawCalls.Tint(color), MergedMesh.Unpack(v.Color));
    }

    [Fact]
    public void Instances_go_one_after_another_each_with_its_own_matrix_and_colour()
    {
        var geometries = Geometries();
        var arm = geometries.At(MeshShape.Capsule, MeshDetail.Tiny);
        var head = geometries.At(MeshShape.Sphere, MeshDetail.Coarse);
        var arms = new[] { World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.Identity, new Vector3(-1, 1, 30)), World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.Identity, new Vector3(1, 1, 30)) };
        var heads = new[] { World(new Vector3(0.25f), Quaternion.Identity, new Vector3(0, 1.8f, 30)) };
        Color skin = new(0.6f, 0.7f, 0.4f), shirt = new(0.2f, 0.3f, 0.8f);
        var mesh = new MergedMesh();
        mesh.Append(arm, arms, MergedMesh.Pack(shirt), Vector3.Zero);
        mesh.Append(head, heads, MergedMesh.Pack(skin), Vector3.Zero);

        Assert.Equal(3, mesh.InstanceCount);
        // Both shapes fit into one segment, so a change of shape or colour must not start a new
        // one: the colour travels in the vertices.
        var segment = Assert.Single(mesh.Segments.ToArray());
        Assert.Equal(new MergedSegment(0, mesh.Vertices.Length, 0, mesh.Indices.Length), segment);
        // The expected order is that of the Append calls and, within a call, that of the matrices.
        var expected = Expected(arm, arms[0], Vector3.Zero, shirt);
        expected.AddRange(Expected(arm, arms[1], Vector3.Zero, shirt));
        expected.AddRange(Expected(head, heads[0], Vector3.Zero, skin));
        AssertSame(expected, Corners(mesh));

        // Clear must reset the instance count and the segments along with the arrays, or the next
        // build would start from old offsets.
        mesh.Clear();
        Assert.True(mesh.IsEmpty);
        Assert.Equal(0, mesh.Vertices.Length + mesh.Indices.Length + mesh.Segments.Length + mesh.InstanceCount);
    }

    [Fact]
    public void A_crowd_past_the_sixteen_bit_indices_goes_into_segments_that_each_index_their_own_vertices()
    {
        var box = ShapeGeometry.UnitBox();
        // 24 vertices per box, and a 16-bit index reaches only 65,536 of them.
        int count = 3000; // 72,000 vertices
        var worlds = new Matrix4x4[count];
        // Fifty boxes per row, and integer division moves to the next row: box 0 stands at x =
        // -25, z = 10 and box 2999 at x = 24, z = 69.
        for (int i = 0; i < count; i++) worlds[i] = World(new Vector3(0.3f), Quaternion.Identity, new Vector3(i % 50 - 25, 0.5f, 10 + i / 50));
        var eye = new Vector3(0, 3, 0);
        // 16 is less than one box's 24 vertices, so the arrays have to grow while boxes are being
        // added.
        var mesh = new MergedMesh(vertexCapacity: 16);

        mesh.Append(box, worlds, MergedMesh.Pack(Color.White), eye);

        Assert.True(mesh.Vertices.Length > MergedMesh.MaxSegmentVertices);
        Assert.True(mesh.VertexCapacity >= mesh.Vertices.Length);
        var segments = mesh.Segments.ToArray();
        Assert.True(segments.Length >= 2);
        // Running totals: each segment must begin exactly where the previous one ended, and
        // together they must cover both arrays without a gap.
        int vertices = 0, indices = 0;
        foreach (var s in segments)
        {
            Assert.Equal((vertices, indices), (s.FirstVertex, s.FirstIndex));
            Assert.InRange(s.VertexCount, 1, MergedMesh.MaxSegmentVertices);
            // Indices count from the segment's own first vertex, which is what keeps them within
            // 16 bits.
            for (int i = s.FirstIndex; i < s.FirstIndex + s.IndexCount; i++) Assert.InRange(mesh.Indices[i], 0, s.VertexCount - 1);
            vertices += s.VertexCount;
            indices += s.IndexCount;
        }
        Assert.Equal((mesh.Vertices.Length, mesh.Indices.Length), (vertices, indices));
        // The arrays grew on the way and the split kept every box whole: read through the segments, the
        // triangles are the boxes' own, from the first to the last.
        var expected = new List<MergedVertex>();
        foreach (var w in worlds) expected.AddRange(Expected(box, w, eye, Color.White));
        AssertSame(expected, Corners(mesh));
    }

    [Fact]
    public void Building_the_same_crowd_again_allocates_nothing()
    {
        var geometries = Geometries();
        var worlds = new Matrix4x4[400];
        for (int i = 0; i < worlds.Length; i++) worlds[i] = World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.1f), new Vector3(i % 20, 1, 20 + i / 20));
        var mesh = new MergedMesh(vertexCapacity: 16);
        // One frame's work: clear, then append 800 instances of two shapes. Clear has to keep the
        // grown arrays for later frames to allocate nothing.
        void Frame()
        {
            mesh.Clear();
            mesh.Append(geometries.At(MeshShape.Capsule, MeshDetail.Tiny), worlds, 0xFF3366CCu, Vector3.Zero);
            mesh.Append(geometries.At(MeshShape.Box, MeshDetail.Full), worlds, 0xFF112233u, Vector3.Zero);
        }
        // The first build starts from a capacity of 16 and must allocate, so it is left out of the
        // measurement.
        Frame(); // grows once

        // The lowest of three rounds is taken, so an allocation that does not recur in each round
        // is ignored.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>The triangles the instanced draw shows of one instance, corner by corner.</summary>
    private static List<MergedVertex> Expected(ShapeGeometry g, Matrix4x4 world, Vector3 eye, Color color)
    {
        // A scale of zero on any axis has no inverse, so test matrices must not flatten a shape.
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        // Normals scale inversely to positions: with a scale of (1, 2, 1), a normal's y is halved
        // before normalising, which keeps it perpendicular to the stretched surface.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var corners = new List<MergedVertex>();
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            // Corners are moved to the world before the facing test, so a mirroring matrix
            // reverses the winding here just as it does on the screen. Edge-on triangles give zero
            // and are left out too.
            Vector3 a = Vector3.Transform(g.Positions[g.Indices[i]], world), b = Vector3.Transform(g.Positions[g.Indices[i + 1]], world), c = Vector3.Transform(g.Positions[g.Indices[i + 2]], world);
            // The winding in the world is the winding on the screen: the driver culls the rest.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 0f) continue;
            for (int k = i; k < i + 3; k++)
            {
                int v = g.Indices[k];
                corners.Add(new MergedVertex
                {
                    Position = Vector3.Transform(g.Positions[v], world),
                    Normal = Vector3.Normalize(Vector3.TransformNormal(g.Normals[v], normalMatrix)),
                    Color = MergedMesh.Pack(color),
                });
            }
        }
        return corners;
    }

    /// <summary>The merged mesh's triangles corner by corner, as the driver reads them: each index from its segment's first vertex.</summary>
    private static List<MergedVertex> Corners(MergedMesh mesh)
    {
        var corners = new List<MergedVertex>();
        // An index alone does not identify a vertex: index 0 of the second segment means the
        // vertex at that segment's FirstVertex.
        foreach (var s in mesh.Segments)
            for (int i = s.FirstIndex; i < s.FirstIndex + s.IndexCount; i++)
                corners.Add(mesh.Vertices[s.FirstVertex + mesh.Indices[i]]);
        return corners;
    }

    private static void AssertSame(List<MergedVertex> expected, List<MergedVertex> actual)
    {
        // Counts are compared first, so surplus corners are caught and the loop cannot run past
        // the shorter list.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            AssertClose(expected[i].Position, actual[i].Position, 1e-4f);
            // Only the direction of a merged normal is checked: it may have any length except
            // zero, since it is normalised here.
            AssertClose(expected[i].Normal, Vector3.Normalize(actual[i].Normal), 1e-4f);
            Assert.Equal(MergedMesh.Unpack(expected[i].Color), MergedMesh.Unpack(actual[i].Color));
        }
    }

    /// <summary>
    /// The tolerance grows with distance because float precision falls: a point 120 units out may
    /// differ by 0.012, one within a unit of the origin by 0.0001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
