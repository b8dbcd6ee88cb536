using Raylib_cs;
using Wreckway.Platform.UI;
using Image = Raylib_cs.Image;
using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>A font's glyphs rasterised and packed into an atlas image, waiting to be uploaded.</summary>
internal sealed unsafe class PreparedFont
{
    public required int Size { get; init; }
    public required int GlyphCount { get; init; }
    public required GlyphInfo* Glyphs { get; init; }
    public required RRectangle* Recs { get; init; }
    public required int AtlasWidth { get; init; }
    public required int AtlasHeight { get; init; }
    /// <summary>Grey and alpha, two bytes a pixel, with all its mipmap levels.</summary>
    public required byte[] AtlasPixels { get; init; }
    public required int AtlasLevels { get; init; }
    /// <summary>The canvas's shapes painted under the glyphs, or null when the atlas had no room for them.</summary>
    public UiShapeRegions? Shapes { get; init; }

    public const int Padding = 4;

    /// <summary>Rasterises the font (CPU only, safe off the main thread); null if the file is not a font.</summary>
    public static PreparedFont? Rasterise(string path, int size, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            RRectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // The atlas comes as grey + alpha; copy it out and add its mipmaps here, off the main thread.
            int bytes = atlas.Width * atlas.Height * 2;
            var glyphPixels = new ReadOnlySpan<byte>(atlas.Data, bytes);
            var level0 = UiShapeStrip.Append(glyphPixels, atlas.Width, atlas.Height, out var shapes);
            int height = atlas.Height + (level0 is null ? 0 : UiShapeStrip.Height);
            level0 ??= glyphPixels.ToArray();
            var pixels = MipChain.Build(level0, atlas.Width, height, 2, out int levels);
            var prepared = new PreparedFont
            {
                Size = size,
                GlyphCount = codepoints.Length,
                Glyphs = glyphs,
                Recs = recs,
                AtlasWidth = atlas.Width,
                AtlasHeight = height,
                AtlasPixels = pixels,
                AtlasLevels = levels,
                Shapes = level0.Length > bytes ? shapes : null,
            };
            Raylib.UnloadImage(atlas);
            return prepared;
        }
    }

    /// <summary>Makes the GPU texture (main thread, window open); the font then owns the glyph data.</summary>
    public Font Upload()
    {
        var font = new Font { BaseSize = Size, GlyphCount = GlyphCount, GlyphPadding = Padding, Glyphs = Glyphs, Recs = Recs };
        fixed (byte* pixels = AtlasPixels)
        {
            var image = new Image { Data = pixels, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = AtlasLevels, Format = PixelFormat.UncompressedGrayAlpha };
            font.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}

/// <summary>
/// What the renderer needs that takes CPU time to make (painted textures, the default font's atlas),
/// made on a worker thread while the window is still opening.
/// </summary>
internal sealed class PreparedAssets
{
    public required IReadOnlyList<Picture> Pictures { get; init; }
    public PreparedFont? DefaultFont { get; init; }
    public string? FontError { get; init; }

    public static Task<PreparedAssets> Start(string? assetsDirectory) => Task.Run(() => Prepare(assetsDirectory));

    public static PreparedAssets Prepare(string? assetsDirectory)
    {
        var pictures = TexturePainter.PaintAll();
        if (assetsDirectory is null) return new PreparedAssets { Pictures = pictures, FontError = "No assets folder; using raylib's own font." };
        var file = Path.Combine(assetsDirectory, "fonts", UiResources.DefaultFont + ".ttf");
        if (!File.Exists(file)) return new PreparedAssets { Pictures = pictures, FontError = $"No font file {file}; using raylib's own font." };
        var font = PreparedFont.Rasterise(file, UiResources.FontAtlasSize, UiResources.Codepoints);
        return new PreparedAssets { Pictures = pictures, DefaultFont = font, FontError = font is null ? $"{file} is not a font raylib can read." : null };
    }
}
