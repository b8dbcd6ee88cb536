using System.Numerics;
using Wreckway.Desktop.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class GeometryTests
{
    public static TheoryData<string, LatheProfile.Point[], float, float> Shapes => new()
    {
        // name, profile, radius, half height
        { "cylinder", LatheProfile.Cylinder(), 0.5f, 1f },
        { "capsule", LatheProfile.Capsule(), 0.5f, 1f },
        { "sphere", LatheProfile.Sphere(), 0.5f, 0.5f },
        { "cone", LatheProfile.Cone(), 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Turned_shapes_have_their_unit_size_and_face_outwards(string name, LatheProfile.Point[] profile, float radius, float halfHeight)
    {
        var g = LatheProfile.Turn(profile, 12);
        var v = g.Vertices;
        float maxR = 0, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < g.VertexCount; i++)
        {
            maxR = MathF.Max(maxR, MathF.Sqrt(v[i * 3] * v[i * 3] + v[i * 3 + 2] * v[i * 3 + 2]));
            minY = MathF.Min(minY, v[i * 3 + 1]);
            maxY = MathF.Max(maxY, v[i * 3 + 1]);
        }
        Assert.Equal(radius, maxR, 3);
        Assert.Equal(-halfHeight, minY, 3);
        Assert.Equal(halfHeight, maxY, 3);

        // Every triangle covers something (none is sent for a pole's empty half-quads) and winds
        // counter-clockwise seen from outside: its face normal agrees with the direction from the axis
        // (or with up/down on the caps).
        int real = 0;
        for (int t = 0; t < g.TriangleCount; t++)
        {
            var a = At(g, g.Indices[t * 3]); var b = At(g, g.Indices[t * 3 + 1]); var c = At(g, g.Indices[t * 3 + 2]);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-10f, $"{name}: triangle {t} is empty");
            real++;
            var centre = (a + b + c) / 3f;
            var smooth = NormalAt(g, g.Indices[t * 3]) + NormalAt(g, g.Indices[t * 3 + 1]) + NormalAt(g, g.Indices[t * 3 + 2]);
            Assert.True(Vector3.Dot(n, smooth) > 0, $"{name}: triangle {t} at {centre} faces inwards");
        }
        Assert.True(real > 12, $"{name} has only {real} triangles");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(12)]
    public void A_few_sided_mesh_pushed_out_to_the_mean_width_has_the_circles_perimeter(int slices)
    {
        // A unit cylinder's rim is a circle of diameter 1, perimeter pi; its polygon, pushed out, goes as far round.
        var g = LatheProfile.Turn(LatheProfile.Cylinder(), slices, LatheProfile.SameMeanWidth(slices), seam: false);
        var rim = new List<Vector3>();
        for (int i = 0; i < g.VertexCount; i++)
            if (At(g, i) is var p && p.Y < -0.999f && p.X * p.X + p.Z * p.Z > 0.01f && !rim.Contains(p)) rim.Add(p);
        Assert.Equal(slices, rim.Count);
        float perimeter = 0;
        for (int j = 0; j < slices; j++) perimeter += Vector3.Distance(rim[j], rim[(j + 1) % slices]);
        Assert.Equal(MathF.PI, perimeter, 4);
        Assert.True(LatheProfile.SameMeanWidth(slices) > 1f);
    }

    public static TheoryData<string, LatheProfile.Point[], int, bool> Meshes => new()
    {
        // the meshes the renderer draws: name, profile, slices, seam
        { "capsule", LatheProfile.Capsule(3), 10, true },
        { "coarse capsule", LatheProfile.Capsule(1), 6, true },
        { "tiny capsule", LatheProfile.Capsule(1), 4, false },
        { "sphere", LatheProfile.Sphere(8), 12, true },
        { "tiny sphere", LatheProfile.Sphere(2), 4, false },
        { "cylinder", LatheProfile.Cylinder(), 12, true },
        { "tiny cylinder", LatheProfile.Cylinder(), 4, false },
        { "cone", LatheProfile.Cone(), 12, true },
        { "tiny cone", LatheProfile.Cone(), 4, false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Turned_meshes_are_closed_with_unit_normals(string name, LatheProfile.Point[] profile, int slices, bool seam)
    {
        var g = LatheProfile.Turn(profile, slices, 1f, seam);
        for (int i = 0; i < g.VertexCount; i++) Assert.True(MathF.Abs(NormalAt(g, i).Length() - 1f) < 1e-3f, $"{name}: normal {i}");

        // Welded by position (the seam's doubled column, a hard edge's repeated ring), every edge belongs to
        // exactly two triangles: no hole at a pole, the seam or a rim.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < g.TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                Vector3 p = Welded(g, g.Indices[t * 3 + e]), q = Welded(g, g.Indices[t * 3 + (e + 1) % 3]);
                var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges, edge => Assert.True(edge.Value == 2, $"{name}: edge {edge.Key} has {edge.Value} triangles"));

        // Every vertex is used: none is shaded for nothing.
        var used = new HashSet<ushort>(g.Indices);
        Assert.Equal(g.VertexCount, used.Count);
    }

    private static Vector3 Welded(LatheProfile.Geometry g, int i)
    {
        var p = At(g, i);
        return new Vector3(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
    }

    [Fact]
    public void The_frustum_keeps_what_the_camera_sees()
    {
        var view = new CameraView(new Vector3(0, 5, -10), new Vector3(0, 0, 10), Vector3.UnitY, 55f, 0.1f, 200f);
        var f = new Frustum(view.ViewProjection(9f / 16f));
        Assert.True(f.Intersects(new Vector3(0, 0, 10), 0.5f));
        Assert.False(f.Intersects(new Vector3(0, 5, -30), 1f));      // behind
        Assert.False(f.Intersects(new Vector3(0, 0, 500), 1f));      // past the far plane
        Assert.False(f.Intersects(new Vector3(60, 0, 10), 1f));      // beyond a narrow portrait view's side
        Assert.True(f.Intersects(new Vector3(60, 0, 10), 60f));      // unless it is big
        Assert.True(default(Frustum).Intersects(new Vector3(1e6f, 0, 0), 0f)); // no frustum culls nothing
    }

    private static Vector3 At(LatheProfile.Geometry g, int i) => new(g.Vertices[i * 3], g.Vertices[i * 3 + 1], g.Vertices[i * 3 + 2]);
    private static Vector3 NormalAt(LatheProfile.Geometry g, int i) => new(g.Normals[i * 3], g.Normals[i * 3 + 1], g.Normals[i * 3 + 2]);
}
