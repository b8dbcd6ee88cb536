using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>One outline width painted into the font's texture: each glyph's outlined cell and how far it reaches past the glyph.</summary>
internal sealed class OutlineSet(RRectangle[] cells, int margin)
{
    /// <summary>By glyph index, in texels of the texture.</summary>
    public RRectangle[] Cells { get; } = cells;
    public int Margin { get; } = margin;
}

/// <summary>
/// The default font's texture with its glyphs' outlines added, one set for each outline width the
/// canvas has asked for (see <see cref="GlyphOutlines"/>). A width asked for the first time is painted
/// on a worker, with every width known so far, while labels of that width go on drawing their eight
/// copies; <see cref="TakeFinished"/> hands the finished texture over once, on the drawing thread.
/// </summary>
internal sealed class OutlineAtlas
{
    private readonly byte[] _glyphs;
    private readonly int _width, _height, _baseSize;
    private readonly RRectangle[] _padded;
    private readonly HashSet<int> _asked = [];
    private Dictionary<int, OutlineSet> _sets = [];
    private Task<Finished>? _painting;

    /// <summary>
    /// <paramref name="glyphs"/> holds the texture's first level (grey and alpha, two bytes a texel, its
    /// shapes included); <paramref name="padded"/> each glyph's picture with its padding, in texels.
    /// </summary>
    public OutlineAtlas(byte[] glyphs, int width, int height, int baseSize, RRectangle[] padded)
    {
        _glyphs = glyphs;
        _width = width;
        _height = height;
        _baseSize = baseSize;
        _padded = padded;
    }

    /// <summary>A finished texture: its levels of grey and alpha, its height and the outline sets it holds.</summary>
    public sealed record Finished(byte[] Pixels, int Height, int Levels, Dictionary<int, OutlineSet> Sets);

    /// <summary>Outline widths are told apart to a sixty-fourth of a texel of the font's size.</summary>
    private int KeyOf(float outlineWidth) => (int)MathF.Round(outlineWidth * _baseSize * 64f);

    /// <summary>The painted set for this outline width (a share of the font's size), asking for it if it is new.</summary>
    public bool TryGet(float outlineWidth, out OutlineSet set)
    {
        int key = KeyOf(outlineWidth);
        if (_sets.TryGetValue(key, out set!)) return true;
        if (_asked.Add(key)) StartPainting();
        return false;
    }

    /// <summary>The texture painted since the last call, or null; the sets it holds are in use from now on.</summary>
    public Finished? TakeFinished()
    {
        if (_painting is not { IsCompleted: true } done) return null;
        _painting = null;
        if (done.IsFaulted) return null;
        var finished = done.Result;
        _sets = finished.Sets;
        // Widths asked for while it was painted.
        foreach (int key in _asked)
            if (!_sets.ContainsKey(key)) { StartPainting(); break; }
        return finished;
    }

    private void StartPainting()
    {
        if (_painting is not null) return;
        var keys = new int[_asked.Count];
        _asked.CopyTo(keys);
        _painting = Task.Run(() => Paint(keys));
    }

    /// <summary>Every set of <paramref name="keys"/> painted under the glyphs and shapes, with the whole mipmap chain.</summary>
    internal Finished Paint(int[] keys)
    {
        var sets = new Dictionary<int, OutlineSet>();
        int bottom = _height;
        foreach (int key in keys)
        {
            float offset = key / 64f;
            int margin = GlyphOutlines.Margin(offset);
            var cells = new RRectangle[_padded.Length];
            bottom = GlyphOutlines.Pack(_padded, margin, _width, bottom, cells);
            sets[key] = new OutlineSet(cells, margin);
        }
        var level0 = new byte[_width * bottom * 2];
        _glyphs.AsSpan(0, _width * _height * 2).CopyTo(level0);
        for (int i = _width * _height * 2; i < level0.Length; i += 2) level0[i] = 255;
        foreach (int key in keys)
        {
            var set = sets[key];
            for (int g = 0; g < _padded.Length; g++)
                GlyphOutlines.Paint(_glyphs, _width, _padded[g], key / 64f, level0, _width, (int)set.Cells[g].X, (int)set.Cells[g].Y);
        }
        var pixels = MipChain.Build(level0, _width, bottom, 2, out int levels);
        return new Finished(pixels, bottom, levels, sets);
    }
}
