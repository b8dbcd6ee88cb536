using Wreckway.Desktop.Rendering;
using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>
/// Panels, pills and bars drawn as quads of the canvas texture's disc and white block must keep the
/// outline raylib's rounded rectangle had (corner arcs of six segments), and cover every pixel once.
/// </summary>
public sealed class RoundedShapeTests
{
    private static readonly UiShapeRegions Regions = new(new RRectangle(200, 1040, 32, 32), new RRectangle(16, 1040, 128, 128));

    public static TheoryData<string, float, float, float, float, float> Shapes => new()
    {
        // name, x, y, width, height, radius asked for
        { "pill", 40.5f, 12f, 220f, 64f, 32f },
        { "panel, roundness 0.3", 10f, 300.25f, 480f, 260f, 39f },
        { "bar drained below its corners", 100f, 100f, 22.5f, 40f, 20f },
        { "square pill is a circle", 0f, 0f, 96f, 96f, 48f },
        { "tiny button", 3.7f, 8.2f, 9f, 6f, 3f },
        { "no rounding", 5f, 5f, 50f, 30f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Slices_cover_the_old_outline_once(string name, float x, float y, float w, float h, float radius)
    {
        var dest = new RRectangle(x, y, w, h);
        var slices = new ShapeSlice[RoundedSlices.MaxSlices];
        int n = RoundedSlices.Build(dest, radius, Regions, slices);
        float r = RoundedSlices.CornerRadius(dest, radius);
        // raylib's arcs are chords of 15°: they lie inside the true arc by at most r (1 - cos 7.5°).
        float chordGap = r * (1f - MathF.Cos(7.5f * MathF.PI / 180f));
        for (float py = y - 2.5f; py < y + h + 2.5f; py += 0.5f)
            for (float px = x - 2.5f; px < x + w + 2.5f; px += 0.5f)
            {
                int covering = 0;
                bool inside = false;
                for (int i = 0; i < n; i++)
                {
                    if (!Contains(slices[i].Dest, px, py)) continue;
                    covering++;
                    inside = ReadsInside(slices[i], px, py);
                }
                Assert.True(covering <= 1, $"{name}: ({px}, {py}) lies in {covering} slices");
                float edge = DistanceOutside(dest, r, px, py);
                if (edge < -chordGap - 1e-3f) Assert.True(inside, $"{name}: ({px}, {py}) is inside the old outline but not drawn");
                if (edge > 1e-3f) Assert.False(inside, $"{name}: ({px}, {py}) is outside the outline but drawn");
                if (edge < -chordGap - 1e-3f) Assert.True(InsideOldOutline(dest, r, px, py), $"{name}: the reference outline is off at ({px}, {py})");
            }
    }

    [Fact]
    public void An_empty_rectangle_has_no_slices_and_a_plain_one_reads_white_only()
    {
        var slices = new ShapeSlice[RoundedSlices.MaxSlices];
        Assert.Equal(0, RoundedSlices.Build(new RRectangle(5, 5, 0, 30), 10f, Regions, slices));
        Assert.Equal(0, RoundedSlices.Build(new RRectangle(5, 5, 30, float.NaN), 10f, Regions, slices));
        Assert.Equal(1, RoundedSlices.Build(new RRectangle(5, 5, 30, 20), 0f, Regions, slices));
        Assert.Equal(Regions.WhitePoint, slices[0].Source);
        // The white texel is well inside the block, so filtering never reaches past it.
        Assert.True(Regions.WhitePoint.X > Regions.White.X + 4 && Regions.WhitePoint.X + 1 < Regions.White.X + Regions.White.Width - 4);
    }

    [Theory]
    [InlineData(10f, 20f, 31f, 31f)]
    [InlineData(0.5f, 0.5f, 7f, 9f)]
    [InlineData(100.9f, 3.2f, 40f, 40f)]
    public void A_circle_keeps_the_whole_pixel_centre_raylib_gave_it(float x, float y, float w, float h)
    {
        var rect = CanvasDrawer.CircleRect(new RRectangle(x, y, w, h));
        Assert.Equal((int)(x + w / 2), rect.X + rect.Width / 2, 4);
        Assert.Equal((int)(y + h / 2), rect.Y + rect.Height / 2, 4);
        Assert.Equal(w, rect.Width);
        Assert.Equal(h, rect.Height);
    }

    [Fact]
    public void The_strip_keeps_the_glyphs_and_paints_a_disc_and_white()
    {
        const int w = 256, h = 64;
        var glyphs = new byte[w * h * 2];
        new Random(7).NextBytes(glyphs);
        var atlas = UiShapeStrip.Append(glyphs, w, h, out var regions);
        Assert.NotNull(atlas);
        Assert.Equal(w * (h + UiShapeStrip.Height) * 2, atlas.Length);
        Assert.True(atlas.AsSpan(0, glyphs.Length).SequenceEqual(glyphs));
        Assert.True(regions.Disc.Y >= h && regions.White.Y >= h);

        byte AlphaAt(float tx, float ty) => atlas[((int)ty * w + (int)tx) * 2 + 1];
        var d = regions.Disc;
        Assert.Equal(255, AlphaAt(d.X + d.Width / 2, d.Y + d.Height / 2));
        Assert.Equal(0, AlphaAt(d.X, d.Y));
        // Along the diagonal from the corner in, the alpha rises through the rim without a step back.
        int previous = 0, rim = 0;
        for (int k = 0; k < d.Width / 2; k++)
        {
            int a = AlphaAt(d.X + k, d.Y + k);
            Assert.True(a >= previous, $"alpha falls from {previous} to {a} at {k}");
            if (a is > 0 and < 255) rim++;
            previous = a;
        }
        Assert.InRange(rim, 1, 2);
        Assert.Equal(255, AlphaAt(regions.WhitePoint.X, regions.WhitePoint.Y));
        // Every texel of the strip is white; only its alpha says what is there.
        for (int i = glyphs.Length; i < atlas.Length; i += 2) Assert.Equal(255, atlas[i]);

        Assert.Null(UiShapeStrip.Append(new byte[64 * 64 * 2], 64, 64, out _));
    }

    private static bool Contains(RRectangle r, float px, float py) => px >= r.X && px < r.X + r.Width && py >= r.Y && py < r.Y + r.Height;

    /// <summary>Whether the texel this point reads is inside the disc (corners) or white (the rest).</summary>
    private static bool ReadsInside(ShapeSlice s, float px, float py)
    {
        if (s.Source.Equals(Regions.WhitePoint)) return true;
        float tx = s.Source.X + (px - s.Dest.X) / s.Dest.Width * s.Source.Width;
        float ty = s.Source.Y + (py - s.Dest.Y) / s.Dest.Height * s.Source.Height;
        float cx = Regions.Disc.X + Regions.Disc.Width / 2, cy = Regions.Disc.Y + Regions.Disc.Height / 2;
        return (tx - cx) * (tx - cx) + (ty - cy) * (ty - cy) <= UiShapeStrip.DiscRadius * UiShapeStrip.DiscRadius;
    }

    /// <summary>Signed distance from the true rounded outline: negative inside.</summary>
    private static float DistanceOutside(RRectangle d, float r, float px, float py)
    {
        float cx = Math.Clamp(px, d.X + r, d.X + d.Width - r), cy = Math.Clamp(py, d.Y + r, d.Y + d.Height - r);
        float dx = px - cx, dy = py - cy;
        bool inCore = px >= d.X + r && px <= d.X + d.Width - r || py >= d.Y + r && py <= d.Y + d.Height - r;
        if (inCore)
        {
            float inside = MathF.Min(MathF.Min(px - d.X, d.X + d.Width - px), MathF.Min(py - d.Y, d.Y + d.Height - py));
            return -inside;
        }
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>raylib's outline: each corner a fan of six chords from its centre.</summary>
    private static bool InsideOldOutline(RRectangle d, float r, float px, float py)
    {
        if (px < d.X || px > d.X + d.Width || py < d.Y || py > d.Y + d.Height) return false;
        float cx = Math.Clamp(px, d.X + r, d.X + d.Width - r), cy = Math.Clamp(py, d.Y + r, d.Y + d.Height - r);
        float dx = px - cx, dy = py - cy;
        if (dx == 0 || dy == 0) return true;
        float angle = MathF.Atan2(MathF.Abs(dy), MathF.Abs(dx));
        float step = MathF.PI / 12f;
        float a0 = MathF.Floor(angle / step) * step, a1 = a0 + step;
        // Inside the chord between the arc's points at a0 and a1.
        float ax = r * MathF.Cos(a0), ay = r * MathF.Sin(a0), bx = r * MathF.Cos(a1), by = r * MathF.Sin(a1);
        float qx = MathF.Abs(dx), qy = MathF.Abs(dy);
        return (bx - ax) * (qy - ay) - (by - ay) * (qx - ax) >= -1e-4f;
    }
}
