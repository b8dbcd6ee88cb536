using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Rows of shapes painted below a font's glyphs (grey and alpha, two bytes a texel): a block of white
/// and an antialiased disc. Panels, pills, bars, circles and text then all read one texture, and the
/// canvas reaches the GL as one draw call rather than one for every switch between a shape and a label.
/// The margins keep the shapes clear of the glyphs and of each other down to the mipmap levels a
/// small circle reads.
/// </summary>
internal static class UiShapeStrip
{
    public const int DiscRadius = 64;
    public const int WhiteSize = 32;
    public const int Margin = 16;
    public const int Height = 2 * DiscRadius + 2 * Margin;
    public const int MinWidth = 3 * Margin + 2 * DiscRadius + WhiteSize;
    private const int Samples = 4;

    /// <summary>
    /// The atlas with the strip added under its rows, or null when the atlas is too narrow to hold it.
    /// Transparent texels of the strip are white with no alpha, so that filtering never darkens an edge.
    /// </summary>
    public static byte[]? Append(ReadOnlySpan<byte> atlas, int width, int height, out UiShapeRegions regions)
    {
        regions = default;
        if (width < MinWidth || atlas.Length < width * height * 2) return null;
        var pixels = new byte[width * (height + Height) * 2];
        atlas[..(width * height * 2)].CopyTo(pixels);
        for (int i = width * height * 2; i < pixels.Length; i += 2) pixels[i] = 255;

        int discX = Margin, discY = height + Margin;
        int diameter = 2 * DiscRadius;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
                pixels[((discY + y) * width + discX + x) * 2 + 1] = (byte)MathF.Round(DiscCoverage(x, y) * 255f);

        int whiteX = discX + diameter + Margin, whiteY = height + Margin;
        for (int y = 0; y < WhiteSize; y++)
            for (int x = 0; x < WhiteSize; x++)
                pixels[((whiteY + y) * width + whiteX + x) * 2 + 1] = 255;

        regions = new UiShapeRegions(new RRectangle(whiteX, whiteY, WhiteSize, WhiteSize), new RRectangle(discX, discY, diameter, diameter));
        return pixels;
    }

    /// <summary>The share of texel (x, y) of the disc's square that lies inside the disc.</summary>
    internal static float DiscCoverage(int x, int y)
    {
        int inside = 0;
        float r2 = DiscRadius * (float)DiscRadius;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float px = x + (sx + 0.5f) / Samples - DiscRadius, py = y + (sy + 0.5f) / Samples - DiscRadius;
                if (px * px + py * py <= r2) inside++;
            }
        return inside / (float)(Samples * Samples);
    }
}
