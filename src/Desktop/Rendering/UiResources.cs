using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;
using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Fonts and pictures for the canvas, loaded once by name: fonts from assets/fonts/NAME.ttf (the
/// default is DejaVu Sans Bold), sprites from the built-in shapes, the painted textures, or
/// assets/sprites/NAME.png. Each label's text is kept as null-terminated UTF-8 with its measured size
/// and re-encoded only when the label's text changes, so drawing text allocates nothing.
/// </summary>
internal sealed unsafe class UiResources : IDisposable
{
    public const string DefaultFont = "DejaVuSans-Bold";
    public const int FontAtlasSize = 64;
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _assets;
    private readonly Logger _log;
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConditionalWeakTable<TextLabel, LabelText> _labels = new();
    private readonly TextureLibrary _textures;

    public UiResources(string? assetsDirectory, TextureLibrary textures, Logger log, PreparedFont? defaultFont, string? fontError)
    {
        _assets = assetsDirectory;
        _textures = textures;
        _log = log;
        if (fontError is not null) Report(fontError);
        if (defaultFont is not null)
        {
            Default = defaultFont.Upload();
            _fonts[DefaultFont] = Default;
            Shapes = defaultFont.Shapes;
            if (Shapes is not null)
            {
                var padded = new RRectangle[defaultFont.GlyphCount];
                for (int i = 0; i < padded.Length; i++)
                {
                    var r = defaultFont.Recs[i];
                    padded[i] = new RRectangle(r.X - PreparedFont.Padding, r.Y - PreparedFont.Padding, r.Width + 2 * PreparedFont.Padding, r.Height + 2 * PreparedFont.Padding);
                }
                Outlines = new OutlineAtlas(defaultFont.AtlasPixels, defaultFont.AtlasWidth, defaultFont.AtlasHeight, defaultFont.Size, padded);
            }
        }
        else Default = Raylib.GetFontDefault();
    }

    public Font Default { get; private set; }

    /// <summary>The default font's outlines painted into its texture, or null when it has none of the canvas's shapes.</summary>
    public OutlineAtlas? Outlines { get; }
    private bool _outlineFailureTold;

    /// <summary>
    /// Puts a texture with newly painted outlines in the default font's place, once what was drawn with
    /// the old one has gone out of raylib's batch.
    /// </summary>
    public void TakeNewOutlines()
    {
        if (Outlines?.TakeFinished() is not { } finished)
        {
            // Told once: the message is not built again every frame after.
            if (Outlines?.Failure is { } failure && !_outlineFailureTold)
            {
                _outlineFailureTold = true;
                Report($"The labels' outlines could not be painted ({failure}); they are drawn as eight copies.");
            }
            return;
        }
        using var _ = finished;
        Rlgl.DrawRenderBatchActive();
        var font = Default;
        var old = font.Texture;
        var image = new Raylib_cs.Image { Data = finished.Data, Width = old.Width, Height = finished.Height, Mipmaps = finished.Levels, Format = PixelFormat.UncompressedGrayAlpha };
        font.Texture = Raylib.LoadTextureFromImage(image);
        if (font.Texture.Id == 0) return;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Default = font;
        _fonts[DefaultFont] = font;
        Raylib.UnloadTexture(old);
    }

    /// <summary>Where the canvas's shapes lie in the default font's texture, or null to draw them as raylib's shapes.</summary>
    public UiShapeRegions? Shapes { get; }

    /// <summary>The encoded text of a label, refreshed when its text changed.</summary>
    public sealed class LabelText
    {
        public int Version = -1;
        // Roomy from the start and grown by doubling, so a counter that gains a digit does not allocate.
        public byte[] Utf8 = new byte[32];
        public Font Font;
        /// <summary>Width and height at the font's own size, with no extra spacing.</summary>
        public System.Numerics.Vector2 BaseSize;
        /// <summary>The font's glyph for each character of the text (the first <see cref="GlyphCount"/>), and the characters.</summary>
        public int[] Glyphs = new int[16], Codepoints = new int[16];
        public int GlyphCount;
        /// <summary>False when the text breaks into lines.</summary>
        public bool SingleLine;
    }

    public LabelText TextOf(TextLabel label)
    {
        var font = FontFor(label.FontMaterial);
        if (!_labels.TryGetValue(label, out var entry))
        {
            entry = new LabelText();
            _labels.Add(label, entry);
        }
        if (entry.Version != label.Version || entry.Font.Texture.Id != font.Texture.Id)
        {
            var text = label.Chars;
            int n = Encoding.UTF8.GetByteCount(text);
            if (entry.Utf8.Length < n + 1) entry.Utf8 = new byte[Math.Max(n + 1, entry.Utf8.Length * 2)];
            Encoding.UTF8.GetBytes(text, entry.Utf8);
            entry.Utf8[n] = 0;
            entry.Font = font;
            fixed (byte* p = entry.Utf8) entry.BaseSize = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, 0f);
            ReadGlyphs(entry, text, font);
            entry.Version = label.Version;
        }
        return entry;
    }

    /// <summary>The font's glyph for each character of <paramref name="text"/>; allocates only when a text is longer than any before.</summary>
    internal static void ReadGlyphs(LabelText entry, ReadOnlySpan<char> text, Font font)
    {
        entry.GlyphCount = 0;
        entry.SingleLine = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (entry.GlyphCount == entry.Glyphs.Length)
            {
                Array.Resize(ref entry.Glyphs, entry.Glyphs.Length * 2);
                Array.Resize(ref entry.Codepoints, entry.Glyphs.Length);
            }
            entry.Codepoints[entry.GlyphCount] = rune.Value;
            entry.Glyphs[entry.GlyphCount++] = Raylib.GetGlyphIndex(font, rune.Value);
            if (rune.Value == '\n') entry.SingleLine = false;
        }
    }

    public Font FontFor(FontMaterial material)
    {
        if (material.Font is not { Length: > 0 } name) return Default;
        if (_fonts.TryGetValue(name, out var font)) return font;
        var loaded = LoadFont(name);
        _fonts[name] = loaded ?? Default;
        return loaded ?? Default;
    }

    /// <summary>A sprite's picture, or null to draw the sprite as a plain or built-in shape.</summary>
    public Texture2D? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        Texture2D? found = null;
        if (_textures.TryGetQuietly(name, out var painted)) found = painted;
        else if (_assets is not null)
        {
            var file = Path.Combine(_assets, "sprites", name + ".png");
            if (File.Exists(file))
            {
                var t = Raylib.LoadTexture(file);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                found = t;
            }
        }
        if (found is null) Report($"No sprite named '{name}'; drawing a plain rectangle.");
        _sprites[name] = found;
        return found;
    }

    public void Report(string message)
    {
        if (_reported.Add(message)) _log.Warning(message);
    }

    private Font? LoadFont(string name)
    {
        if (_assets is null)
        {
            Report($"No assets folder found; the font '{name}' falls back to raylib's own.");
            return null;
        }
        var file = Path.Combine(_assets, "fonts", name + ".ttf");
        if (!File.Exists(file))
        {
            Report($"No font file {file}; using the default font.");
            return null;
        }
        var prepared = PreparedFont.Rasterise(file, FontAtlasSize, Codepoints);
        if (prepared is null)
        {
            Report($"{file} is not a font raylib can read; using the default font.");
            return null;
        }
        var font = prepared.Upload();
        _fonts[name] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        foreach (char ch in "€•×…–—‘’“”←→↑↓★♥✓✗▶") list.Add(ch);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        foreach (var s in _sprites.Values)
            if (s is { } t && !_textures.Owns(t)) Raylib.UnloadTexture(t);
        _fonts.Clear();
        _sprites.Clear();
        Outlines?.Dispose();
    }
}
