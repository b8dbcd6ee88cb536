using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// A label's outline is its text drawn eight times, shifted by the outline's width towards the eight
/// points of the compass, under the face. Blended one over the other, the eight copies of a glyph leave
/// an alpha of 1 − Π(1 − aᵢ) at each point; painted once into the texture that way, the outline is one
/// quad a glyph instead of eight. The shift is a share of the font's size, so one painted set serves a
/// material at every size where the shift is at least a pixel.
/// </summary>
internal static class GlyphOutlines
{
    /// <summary>Texels a glyph's outlined cell reaches past its padded picture on every side.</summary>
    public static int Margin(float offset) => (int)MathF.Ceiling(offset) + 1;

    /// <summary>
    /// Paints the outline of the glyph whose padded picture is <paramref name="source"/> (texels of a
    /// grey and alpha <paramref name="atlas"/> <paramref name="atlasWidth"/> wide), shifted by
    /// <paramref name="offset"/> texels, into the cell at (<paramref name="x"/>, <paramref name="y"/>)
    /// of <paramref name="target"/>, <see cref="Margin"/> larger than the picture on every side.
    /// Only the picture itself is read, never its neighbours in the atlas.
    /// </summary>
    public static void Paint(ReadOnlySpan<byte> atlas, int atlasWidth, RRectangle source, float offset,
        Span<byte> target, int targetWidth, int x, int y)
    {
        int margin = Margin(offset);
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        int cw = sw + 2 * margin, ch = sh + 2 * margin;
        Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            dx[i] = MathF.Cos(a) * offset;
            dy[i] = MathF.Sin(a) * offset;
        }
        for (int v = 0; v < ch; v++)
            for (int u = 0; u < cw; u++)
            {
                // The texel's centre in the picture's own coordinates.
                float px = u - margin + 0.5f, py = v - margin + 0.5f;
                float clear = 1f;
                for (int i = 0; i < 8; i++)
                    clear *= 1f - Sample(atlas, atlasWidth, sx, sy, sw, sh, px - dx[i], py - dy[i]);
                int at = ((y + v) * targetWidth + x + u) * 2;
                target[at] = 255;
                target[at + 1] = (byte)MathF.Round((1f - clear) * 255f);
            }
    }

    /// <summary>The picture's alpha at (px, py), filtered between texel centres; nothing outside it.</summary>
    internal static float Sample(ReadOnlySpan<byte> atlas, int atlasWidth, int sx, int sy, int sw, int sh, float px, float py)
    {
        float fx = px - 0.5f, fy = py - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float a00 = Alpha(atlas, atlasWidth, sx, sy, sw, sh, x0, y0), a10 = Alpha(atlas, atlasWidth, sx, sy, sw, sh, x0 + 1, y0);
        float a01 = Alpha(atlas, atlasWidth, sx, sy, sw, sh, x0, y0 + 1), a11 = Alpha(atlas, atlasWidth, sx, sy, sw, sh, x0 + 1, y0 + 1);
        return (a00 * (1 - tx) + a10 * tx) * (1 - ty) + (a01 * (1 - tx) + a11 * tx) * ty;
    }

    private static float Alpha(ReadOnlySpan<byte> atlas, int atlasWidth, int sx, int sy, int sw, int sh, int x, int y)
        => x < 0 || y < 0 || x >= sw || y >= sh ? 0f : atlas[((sy + y) * atlasWidth + sx + x) * 2 + 1] / 255f;

    /// <summary>
    /// Places a cell <paramref name="margin"/> larger on every side than each of <paramref name="sources"/>
    /// in rows from <paramref name="top"/> down, <paramref name="width"/> texels wide, a texel apart.
    /// Returns the first row below them all.
    /// </summary>
    public static int Pack(ReadOnlySpan<RRectangle> sources, int margin, int width, int top, Span<RRectangle> cells)
    {
        int x = 0, y = top, rowHeight = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            int cw = (int)sources[i].Width + 2 * margin, ch = (int)sources[i].Height + 2 * margin;
            if (cw > width) throw new ArgumentException($"A glyph of {cw} texels does not fit a row of {width}.", nameof(width));
            if (x + cw > width)
            {
                x = 0;
                y += rowHeight + 1;
                rowHeight = 0;
            }
            cells[i] = new RRectangle(x, y, cw, ch);
            x += cw + 1;
            rowHeight = Math.Max(rowHeight, ch);
        }
        return y + rowHeight + 1;
    }
}
