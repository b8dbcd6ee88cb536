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
    /// the circle, and <see cref="SameMeanWidth"/> gives it the circle's width on average.
    /// </summary>
    public static Geometry Turn(Point[] profile, int slices, float radialScale = 1f)
    {
        int rings = profile.Length;
        int columns = slices + 1; // the seam is doubled so the texture wraps once
        var vertices = new float[rings * columns * 3];
        var normals = new float[rings * columns * 3];
        var uvs = new float[rings * columns * 2];
        for (int k = 0; k < rings; k++)
        {
            var p = profile[k];
            for (int j = 0; j < columns; j++)
            {
                float a = MathF.Tau * j / slices;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                int v = k * columns + j;
                vertices[v * 3] = p.Radius * radialScale * c;
                vertices[v * 3 + 1] = p.Y;
                vertices[v * 3 + 2] = p.Radius * radialScale * s;
                normals[v * 3] = p.NormalR * c;
                normals[v * 3 + 1] = p.NormalY;
                normals[v * 3 + 2] = p.NormalR * s;
                uvs[v * 2] = (float)j / slices;
                uvs[v * 2 + 1] = 1f - (float)k / (rings - 1);
            }
        }

        var indices = new List<ushort>();
        for (int k = 0; k < rings - 1; k++)
        {
            var a = profile[k];
            var b = profile[k + 1];
            // A repeated point only turns the normal: no surface between them.
            if (a.Radius == b.Radius && a.Y == b.Y) continue;
            for (int j = 0; j < slices; j++)
            {
                int i0 = k * columns + j, i1 = i0 + 1, i2 = i0 + columns, i3 = i2 + 1;
                // Counter-clockwise seen from outside. On the axis (a pole, a cap's centre, a cone's tip)
                // the quad's two points there are one: only its other triangle covers anything, and a
                // software rasteriser sets up every triangle it is sent, empty or not.
                if (a.Radius > 0f) { indices.Add((ushort)i0); indices.Add((ushort)i2); indices.Add((ushort)i1); }
                if (b.Radius > 0f) { indices.Add((ushort)i1); indices.Add((ushort)i2); indices.Add((ushort)i3); }
            }
        }
        return new Geometry(vertices, normals, uvs, indices.ToArray());
    }
}
