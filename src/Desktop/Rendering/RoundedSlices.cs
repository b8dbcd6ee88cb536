using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>One piece of a shape drawn from the canvas's texture: where it goes (window pixels) and what it reads (texels).</summary>
internal readonly record struct ShapeSlice(RRectangle Dest, RRectangle Source);

/// <summary>
/// A rounded rectangle as at most seven textured quads: its four corners read the quarters of the
/// disc, and a band across the top, one across the bottom and the full-width middle read white. The
/// pieces meet edge to edge, so a see-through panel is blended once everywhere.
/// </summary>
internal static class RoundedSlices
{
    public const int MaxSlices = 7;

    /// <summary>The corner radius a rounded rectangle of <paramref name="radius"/> gets in <paramref name="dest"/>: never more than half its short side.</summary>
    public static float CornerRadius(RRectangle dest, float radius)
        => Math.Clamp(radius, 0f, MathF.Min(dest.Width, dest.Height) * 0.5f);

    /// <summary>Fills <paramref name="slices"/> and returns how many there are (none for an empty rectangle).</summary>
    public static int Build(RRectangle dest, float radius, in UiShapeRegions regions, Span<ShapeSlice> slices)
    {
        if (!(dest.Width > 0f) || !(dest.Height > 0f)) return 0;
        float r = CornerRadius(dest, radius);
        var white = regions.WhitePoint;
        if (!(r > 0f))
        {
            slices[0] = new ShapeSlice(dest, white);
            return 1;
        }
        float x0 = dest.X, x1 = dest.X + r, x2 = dest.X + dest.Width - r, x3 = dest.X + dest.Width;
        float y0 = dest.Y, y1 = dest.Y + r, y2 = dest.Y + dest.Height - r, y3 = dest.Y + dest.Height;
        var disc = regions.Disc;
        float half = disc.Width / 2;
        int n = 0;
        slices[n++] = new ShapeSlice(new RRectangle(x0, y0, r, r), new RRectangle(disc.X, disc.Y, half, half));
        slices[n++] = new ShapeSlice(new RRectangle(x2, y0, x3 - x2, r), new RRectangle(disc.X + half, disc.Y, half, half));
        slices[n++] = new ShapeSlice(new RRectangle(x0, y2, r, y3 - y2), new RRectangle(disc.X, disc.Y + half, half, half));
        slices[n++] = new ShapeSlice(new RRectangle(x2, y2, x3 - x2, y3 - y2), new RRectangle(disc.X + half, disc.Y + half, half, half));
        if (x2 - x1 > 0f)
        {
            slices[n++] = new ShapeSlice(new RRectangle(x1, y0, x2 - x1, r), white);
            slices[n++] = new ShapeSlice(new RRectangle(x1, y2, x2 - x1, y3 - y2), white);
        }
        if (y2 - y1 > 0f) slices[n++] = new ShapeSlice(new RRectangle(x0, y1, x3 - x0, y2 - y1), white);
        return n;
    }
}
