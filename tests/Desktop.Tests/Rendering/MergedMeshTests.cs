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

    private static Matrix4x4 World(Vector3 scale, Quaternion rotation, Vector3 position)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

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
        var eye = new Vector3(0.5f, 2.5f, -4f);
        var color = new Color(0.8f, 0.25f, 0.1f, 1f);
        var mesh = new MergedMesh();
        mesh.Append(geometry, [world], MergedMesh.Pack(color), eye);

        // Every vertex where the instance's matrix puts it, with its normal turned by the inverse
        // transpose, and the material's colour as the instanced draw carries it.
        Assert.Equal(geometry.VertexCount, mesh.Vertices.Length);
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var tint = DrawCalls.Tint(color);
        for (int i = 0; i < geometry.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            AssertClose(Vector3.Transform(geometry.Positions[i], world), v.Position, 1e-4f);
            AssertClose(Vector3.Normalize(Vector3.TransformNormal(geometry.Normals[i], normalMatrix)), Vector3.Normalize(v.Normal), 1e-4f);
            Assert.Equal(tint, MergedMesh.Unpack(v.Color));
        }

        // The triangles kept are those the driver would draw: wound towards the eye in the world (the
        // winding seen on the screen), in their order; the others would only be set up and dropped.
        var kept = new List<(int, int, int)>();
        for (int i = 0; i < mesh.Indices.Length; i += 3) kept.Add((mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]));
        var facing = new List<(int, int, int)>();
        for (int i = 0; i < geometry.Indices.Length; i += 3)
        {
            int a = geometry.Indices[i], b = geometry.Indices[i + 1], c = geometry.Indices[i + 2];
            Vector3 pa = Vector3.Transform(geometry.Positions[a], world), pb = Vector3.Transform(geometry.Positions[b], world), pc = Vector3.Transform(geometry.Positions[c], world);
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), eye - pa) > 0f) facing.Add((a, b, c));
        }
        Assert.NotEmpty(facing);
        Assert.True(facing.Count < geometry.TriangleCount, "a closed shape shows the eye some of its back");
        Assert.Equal(facing, kept);
    }

    [Fact]
    public void Instances_go_one_after_another_each_with_its_own_matrix_and_colour()
    {
        var geometries = Geometries();
        var arm = geometries.At(MeshShape.Capsule, MeshDetail.Tiny);
        var head = geometries.At(MeshShape.Sphere, MeshDetail.Coarse);
        var arms = new[] { World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.Identity, new Vector3(-1, 1, 30)), World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.Identity, new Vector3(1, 1, 30)) };
        var heads = new[] { World(new Vector3(0.25f), Quaternion.Identity, new Vector3(0, 1.8f, 30)) };
        uint skin = MergedMesh.Pack(new Color(0.6f, 0.7f, 0.4f)), shirt = MergedMesh.Pack(new Color(0.2f, 0.3f, 0.8f));
        var mesh = new MergedMesh();
        mesh.Append(arm, arms, shirt, Vector3.Zero);
        mesh.Append(head, heads, skin, Vector3.Zero);

        Assert.Equal(3, mesh.InstanceCount);
        Assert.Equal(2 * arm.VertexCount + head.VertexCount, mesh.Vertices.Length);
        var segment = Assert.Single(mesh.Segments.ToArray());
        Assert.Equal(new MergedSegment(0, mesh.Vertices.Length, 0, mesh.Indices.Length), segment);
        AssertClose(Vector3.Transform(arm.Positions[0], arms[1]), mesh.Vertices[arm.VertexCount].Position, 1e-5f);
        AssertClose(Vector3.Transform(head.Positions[0], heads[0]), mesh.Vertices[2 * arm.VertexCount].Position, 1e-5f);
        for (int i = 0; i < mesh.Vertices.Length; i++) Assert.Equal(i < 2 * arm.VertexCount ? shirt : skin, mesh.Vertices[i].Color);
        // Each instance's indices point at its own vertices.
        int firstHeadIndex = mesh.Indices.Length - CountFacing(head, heads[0], Vector3.Zero) * 3;
        for (int i = 0; i < mesh.Indices.Length; i++)
            Assert.InRange(mesh.Indices[i], i < firstHeadIndex ? 0 : 2 * arm.VertexCount, i < firstHeadIndex ? 2 * arm.VertexCount - 1 : mesh.Vertices.Length - 1);

        mesh.Clear();
        Assert.True(mesh.IsEmpty);
        Assert.Equal(0, mesh.Vertices.Length + mesh.Indices.Length + mesh.Segments.Length + mesh.InstanceCount);
    }

    [Fact]
    public void A_crowd_past_the_sixteen_bit_indices_goes_into_segments_that_each_index_their_own_vertices()
    {
        var box = ShapeGeometry.UnitBox();
        int count = 3000; // 72,000 vertices
        var worlds = new Matrix4x4[count];
        for (int i = 0; i < count; i++) worlds[i] = World(new Vector3(0.3f), Quaternion.Identity, new Vector3(i % 50 - 25, 0.5f, 10 + i / 50));
        var mesh = new MergedMesh(vertexCapacity: 16);

        mesh.Append(box, worlds, MergedMesh.Pack(Color.White), new Vector3(0, 3, 0));

        Assert.Equal(count * box.VertexCount, mesh.Vertices.Length);
        Assert.True(mesh.VertexCapacity >= mesh.Vertices.Length);
        var segments = mesh.Segments.ToArray();
        Assert.Equal(2, segments.Length);
        int vertices = 0, indices = 0;
        foreach (var s in segments)
        {
            Assert.Equal((vertices, indices), (s.FirstVertex, s.FirstIndex));
            Assert.InRange(s.VertexCount, 1, MergedMesh.MaxSegmentVertices);
            for (int i = s.FirstIndex; i < s.FirstIndex + s.IndexCount; i++) Assert.InRange(mesh.Indices[i], 0, s.VertexCount - 1);
            vertices += s.VertexCount;
            indices += s.IndexCount;
        }
        Assert.Equal((mesh.Vertices.Length, mesh.Indices.Length), (vertices, indices));
        // The arrays grew on the way: what went in first is still there.
        AssertClose(Vector3.Transform(box.Positions[0], worlds[0]), mesh.Vertices[0].Position, 1e-5f);
        AssertClose(Vector3.Transform(box.Positions[^1], worlds[^1]), mesh.Vertices[^1].Position, 1e-5f);
    }

    [Fact]
    public void Building_the_same_crowd_again_allocates_nothing()
    {
        var geometries = Geometries();
        var worlds = new Matrix4x4[400];
        for (int i = 0; i < worlds.Length; i++) worlds[i] = World(new Vector3(0.1f, 0.3f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.1f), new Vector3(i % 20, 1, 20 + i / 20));
        var mesh = new MergedMesh(vertexCapacity: 16);
        void Frame()
        {
            mesh.Clear();
            mesh.Append(geometries.At(MeshShape.Capsule, MeshDetail.Tiny), worlds, 0xFF3366CCu, Vector3.Zero);
            mesh.Append(geometries.At(MeshShape.Box, MeshDetail.Full), worlds, 0xFF112233u, Vector3.Zero);
        }
        Frame(); // grows once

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

    private static int CountFacing(ShapeGeometry g, Matrix4x4 world, Vector3 eye)
    {
        int n = 0;
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(g.Positions[g.Indices[i]], world), b = Vector3.Transform(g.Positions[g.Indices[i + 1]], world), c = Vector3.Transform(g.Positions[g.Indices[i + 2]], world);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f) n++;
        }
        return n;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
