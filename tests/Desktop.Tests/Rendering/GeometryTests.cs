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
        var g = LatheProfile.Turn(LatheProfile.Cylinder(), slices, LatheProfile.SameMeanWidth(slices));
        int rim = slices + 1; // the second profile point: the bottom rim, one column per slice and the seam
        float perimeter = 0;
        for (int j = 0; j < slices; j++) perimeter += Vector3.Distance(At(g, rim + j), At(g, rim + j + 1));
        Assert.Equal(MathF.PI, perimeter, 4);
        Assert.True(LatheProfile.SameMeanWidth(slices) > 1f);
    }

    [Fact]
    public void Normals_are_unit_length_and_the_seam_is_closed()
    {
        var g = LatheProfile.Turn(LatheProfile.Capsule(), 10);
        for (int i = 0; i < g.VertexCount; i++) Assert.Equal(1f, NormalAt(g, i).Length(), 3);
        // The first and last column of each ring meet at the same point (the texture wraps once).
        for (int k = 0; k < LatheProfile.Capsule().Length; k++)
        {
            var first = At(g, k * 11);
            var last = At(g, k * 11 + 10);
            Assert.True(Vector3.Distance(first, last) < 1e-4f);
        }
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
