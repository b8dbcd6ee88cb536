using System.Buffers.Binary;

namespace Wreckway.TestKit;

/// <summary>
/// How wide a line of text comes out in a TrueType font, read from the font file itself (its character
/// map and advance widths), so layout tests can tell whether a label's text fits where it is put
/// without a window. Sizes follow the renderer: a font size is the height from the font's ascender to
/// its descender, so an em is smaller than the size by that ratio.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _unitsPerSize;

    private FontMetrics(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)U32(font, record + 8);
        }

        int hhea = tables["hhea"];
        int ascender = (short)U16(font, hhea + 4), descender = (short)U16(font, hhea + 6);
        _unitsPerSize = ascender - descender;
        int metrics = U16(font, hhea + 34);
        int hmtx = tables["hmtx"];
        _advances = new ushort[metrics];
        for (int g = 0; g < metrics; g++) _advances[g] = U16(font, hmtx + 4 * g);

        ReadCharacterMap(font, tables["cmap"]);
    }

    /// <summary>The shipped font of the game's panels.</summary>
    public static FontMetrics Shipped(string assetsFolder) => new(File.ReadAllBytes(Path.Combine(assetsFolder, "fonts", "DejaVuSans-Bold.ttf")));

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>, in the same units as the size.</summary>
    public float Width(string text, float size)
    {
        float units = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = _glyphOf.GetValueOrDefault(rune.Value);
            units += _advances[Math.Min(glyph, _advances.Length - 1)];
        }
        return units / _unitsPerSize * size;
    }

    /// <summary>The Unicode BMP map (platform 3, encoding 1; format 4).</summary>
    private void ReadCharacterMap(byte[] font, int cmap)
    {
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            if (U16(font, record) != 3 || U16(font, record + 2) != 1) continue;
            int table = cmap + (int)U32(font, record + 4);
            if (U16(font, table) != 4) continue;
            int segments = U16(font, table + 6) / 2;
            int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int start = U16(font, starts + 2 * s), end = U16(font, ends + 2 * s);
                int delta = (short)U16(font, deltas + 2 * s), rangeOffset = U16(font, offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = rangeOffset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(font, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    if (rangeOffset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    _glyphOf[c] = glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("The font has no Unicode character map of format 4.");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
