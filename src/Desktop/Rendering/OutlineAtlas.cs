using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The default font's texture with its glyphs' outlines added, one set for each outline width the
/// canvas has asked for (see <see cref="GlyphOutlines"/>). A width asked for the first time is painted
/// on a worker, with every width known so far, while labels of that width go on drawing their eight
/// copies; <see cref="TakeFinished"/> hands the finished texture over once, on the drawing thread.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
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

    /// <summary>
    /// A finished texture: its levels of grey and alpha, its height and the outline sets it holds. The
    /// pixels (some megabytes) live outside the collected heap, so that painting them sets off no full
    /// collection; <see cref="Dispose"/> gives them back once they are uploaded.
    /// </summary>
    public sealed class Finished(byte* pixels, int length, int height, int levels, Dictionary<int, OutlineSet> sets) : IDisposable
    {
        private byte* _pixels = pixels;

        public ReadOnlySpan<byte> Pixels => _pixels == null ? default : new(_pixels, length);
        public byte* Data => _pixels;
        public int Height { get; } = height;
        public int Levels { get; } = levels;
        public Dictionary<int, OutlineSet> Sets { get; } = sets;

        public void Dispose()
        {
            if (_pixels == null) return;
            System.Runtime.InteropServices.NativeMemory.Free(_pixels);
            _pixels = null;
        }
    }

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

    /// <summary>Notes an outline width to paint with the next painting (<see cref="PaintAsked"/> starts it).</summary>
    public void Ask(float outlineWidth) => _asked.Add(KeyOf(outlineWidth));

    /// <summary>Starts painting the widths asked for and not painted yet, all in one go.</summary>
    public void PaintAsked()
    {
        foreach (int key in _asked)
            if (!_sets.ContainsKey(key)) { StartPainting(); return; }
    }

    /// <summary>The texture painted since the last call, or null; the sets it holds are in use from now on.</summary>
    public Finished? TakeFinished()
    {
        if (_painting is not { IsCompleted: true } done) return null;
        _painting = null;
        if (done.IsFaulted)
        {
            // Painting again would fail the same way: the labels keep their eight copies.
            Failure = done.Exception?.GetBaseException().Message ?? "unknown error";
            return null;
        }
        var finished = done.Result;
        _sets = finished.Sets;
        // Widths asked for while it was painted.
        PaintAsked();
        return finished;
    }

    /// <summary>Why painting failed, after which nothing more is painted; null while it has not.</summary>
    public string? Failure { get; private set; }

    private void StartPainting()
    {
        if (_painting is not null || Failure is not null) return;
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
        int length = MipChain.TotalBytes(_width, bottom, 2);
        var pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        try
        {
            var all = new Span<byte>(pixels, length);
            var level0 = all[..(_width * bottom * 2)];
            _glyphs.AsSpan(0, _width * _height * 2).CopyTo(level0);
            for (int i = _width * _height * 2; i < level0.Length; i += 2)
            {
                level0[i] = 255;
                level0[i + 1] = 0;
            }
            foreach (int key in keys)
            {
                var set = sets[key];
                for (int g = 0; g < _padded.Length; g++)
                    GlyphOutlines.Paint(_glyphs, _width, _padded[g], key / 64f, level0, _width, (int)set.Cells[g].X, (int)set.Cells[g].Y);
            }
            MipChain.BuildInPlace(all, _width, bottom, 2);
        }
        catch
        {
            // A painting that fails gives its pixels back; the failure is told by TakeFinished.
            System.Runtime.InteropServices.NativeMemory.Free(pixels);
            throw;
        }
        return new Finished(pixels, length, bottom, MipChain.LevelCount(_width, bottom), sets);
    }

    /// <summary>Gives back a texture painted and never taken, or still being painted once it is done.</summary>
    public void Dispose()
    {
        if (_painting is { IsCompletedSuccessfully: true } done) done.Result.Dispose();
        else _painting?.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        _painting = null;
    }
}
