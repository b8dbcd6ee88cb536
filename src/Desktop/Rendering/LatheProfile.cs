using System.Numerics;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Round shapes (cylinder, cone, capsule) as a profile turned around the up axis. A point repeated with
/// a new normal gives a hard edge (a cap's rim). Plain arrays, so the geometry can be checked headless.
/// </summary>
public static class LatheProfile
{
    /// <summary>One profile point: distance from the axis, height, and the normal in the (r, y) plane.</summary>
    public readonly record struct Point(float Radius, float Y, float NormalR, float NormalY);

    public sealed record Geometry(float[] Vertices, float[] Normals, float[] TexCoords, ushort[] Indices)
    {
        public int VertexCount => Vertices.Length / 3;
        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>
    /// How far out to put the corners of a polygon of <paramref name="slices"/> sides so that its width,
    /// averaged over every direction it is seen from, is the circle's (its perimeter is the circle's).
    /// </summary>
    public static float SameMeanWidth(int slices) => MathF.PI / (slices * MathF.Sin(MathF.PI / slices));

    public static Point[] Cylinder() =>
    [
        new(0f, -1f, 0, -1), new(0.5f, -1f, 0, -1),
        new(0.5f, -1f, 1, 0), new(0.5f, 1f, 1, 0),
        new(0.5f, 1f, 0, 1), new(0f, 1f, 0, 1),
    ];

    public static Point[] Cone()
    {
        // Side normal of a cone 1 high with a base radius of 0.5.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        return
        [
            new(0f, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1),
            new(0.5f, -0.5f, n.X, n.Y), new(0f, 0.5f, n.X, n.Y),
        ];
    }

    public static Point[] Sphere(int rings = 8)
    {
        var points = new Point[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            points[i] = new(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    public static Point[] Capsule(int capRings = 6)
    {
        var points = new List<Point>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            points.Add(new(0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            points.Add(new(0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        return points.ToArray();
    }

    /// <summary>
    /// The profile turned into <paramref name="slices"/> columns. <paramref name="radialScale"/> pushes the
    /// points out from the axis: a polygon of few sides with its corners on the circle looks thinner than
    /// the circle, and <see cref="SameMeanWidth"/> gives it the circle's width on average. A point on the
    /// axis whose normal lies along it (a pole, a cap's centre) is one vertex, not one per column: a
    /// software driver shades every vertex it is sent. The seam's column is doubled so that a texture
    /// wraps once; <paramref name="seam"/> false leaves it out, for meshes too small on the screen for a
    /// texture to show.
    /// </summary>
    public static Geometry Turn(Point[] profile, int slices, float radialScale = 1f, bool seam = true)
    {
        int rings = profile.Length;
        int columns = seam ? slices + 1 : slices;
        var first = new int[rings];
        var onAxis = new bool[rings];
        var single = new bool[rings];
        int count = 0;
        for (int k = 0; k < rings; k++)
        {
            onAxis[k] = OnAxis(profile[k]);
            single[k] = onAxis[k] && MathF.Abs(profile[k].NormalR) < 1e-5f;
            first[k] = count;
            // A tip whose normal leans out (a cone's) keeps one vertex per slice; no triangle reaches its seam.
            count += single[k] ? 1 : onAxis[k] ? slices : columns;
        }
        var vertices = new float[count * 3];
        var normals = new float[count * 3];
        var uvs = new float[count * 2];
        for (int k = 0; k < rings; k++)
        {
            var p = profile[k];
            int n = single[k] ? 1 : onAxis[k] ? slices : columns;
            for (int j = 0; j < n; j++)
            {
                float a = MathF.Tau * j / slices;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                int v = first[k] + j;
                vertices[v * 3] = p.Radius * radialScale * c;
                vertices[v * 3 + 1] = p.Y;
                vertices[v * 3 + 2] = p.Radius * radialScale * s;
                normals[v * 3] = single[k] ? 0f : p.NormalR * c;
                normals[v * 3 + 1] = single[k] ? MathF.Sign(p.NormalY) : p.NormalY;
                normals[v * 3 + 2] = single[k] ? 0f : p.NormalR * s;
                uvs[v * 2] = single[k] ? 0.5f : (float)j / slices;
                uvs[v * 2 + 1] = 1f - (float)k / (rings - 1);
            }
        }

        int At(int k, int j) => single[k] ? first[k] : first[k] + (j == slices && (!seam || onAxis[k]) ? 0 : j);

        var indices = new List<ushort>();
        for (int k = 0; k < rings - 1; k++)
        {
            var a = profile[k];
            var b = profile[k + 1];
            // A repeated point only turns the normal: no surface between them.
            if (a.Radius == b.Radius && a.Y == b.Y) continue;
            for (int j = 0; j < slices; j++)
            {
                int i0 = At(k, j), i1 = At(k, j + 1), i2 = At(k + 1, j), i3 = At(k + 1, j + 1);
                // Counter-clockwise seen from outside. On the axis (a pole, a cap's centre, a cone's tip)
                // the quad's two points there are one: only its other triangle covers anything, and a
                // software rasteriser sets up every triangle it is sent, empty or not.
                if (!OnAxis(a)) { indices.Add((ushort)i0); indices.Add((ushort)i2); indices.Add((ushort)i1); }
                if (!OnAxis(b)) { indices.Add((ushort)i1); indices.Add((ushort)i2); indices.Add((ushort)i3); }
            }
        }
        return new Geometry(vertices, normals, uvs, indices.ToArray());
    }

    /// <summary>A point on the turning axis (a pole's cosine leaves a few billionths either side of it).</summary>
    private static bool OnAxis(Point p) => MathF.Abs(p.Radius) < 1e-6f;
}
