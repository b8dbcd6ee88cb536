/*
 * Checks UiResources.ReadGlyphs, which fills a reusable LabelText with a text's glyph indices,
 * code points and single-line flag. One entry is fed text after text, as a live label would be,
 * and compared with a direct lookup through Raylib. A second test measures that refilling it
 * allocates nothing.
 */
using Raylib_cs;
using Wreckway.Desktop.Rendering;
using Wreckway.Game.Progress;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>
/// A label's glyphs are looked up once per text, for the outline drawn from the font's texture: a label
/// whose text changes must show its new glyphs, and a readout that changes every frame must not allocate.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed unsafe class LabelGlyphTests
{
    /// <summary>
    /// Rasterising is slow, so the font is made once, on first use, and shared by the tests.
    /// </summary>
    private static readonly Lazy<PreparedFont> Prepared = new(() =>
        PreparedFont.Rasterise(Path.Combine(GameServices.DefaultAssetsFolder, "fonts", UiResources.DefaultFont + ".ttf"), UiResources.FontAtlasSize, UiResources.Codepoints)
        ?? throw new InvalidOperationException("The shipped font did not load."));

    /// <summary>
    /// The Font only borrows the glyph and rectangle pointers; the static Prepared keeps their
    /// owner reachable.
    /// </summary>
    private static Font FontOf(PreparedFont p) => new() { BaseSize = p.Size, GlyphCount = p.GlyphCount, GlyphPadding = PreparedFont.Padding, Glyphs = p.Glyphs, Recs = p.Recs };

    private static int[] Expected(Font font, string text)
    {
        var list = new List<int>();
        foreach (var rune in text.EnumerateRunes()) list.Add(Raylib.GetGlyphIndex(font, rune.Value));
        return [.. list];
    }

    [Fact]
    public void A_label_whose_text_changes_shows_the_new_glyphs()
    {
        var font = FontOf(Prepared.Value);
        var entry = new UiResources.LabelText();
        // The order matters: shorter, empty and longer texts follow each other, so stale glyphs or
        // a buffer that fails to grow would show.
        string[] texts = ["LOW FUEL!", "36 MPH", "", "A much longer line than the first, past sixteen characters ★", "two\nlines", "1:04"];
        foreach (var text in texts)
        {
            UiResources.ReadGlyphs(entry, text, font);
            Assert.Equal(Expected(font, text), entry.Glyphs.AsSpan(0, entry.GlyphCount).ToArray());
            Assert.Equal(text.Contains('\n'), !entry.SingleLine);
            var runes = new List<int>();
            foreach (var rune in text.EnumerateRunes()) runes.Add(rune.Value);
            Assert.Equal(runes, entry.Codepoints.AsSpan(0, entry.GlyphCount).ToArray());
        }
    }

    [Fact]
    public void A_readout_that_changes_every_frame_allocates_nothing()
    {
        var font = FontOf(Prepared.Value);
        var entry = new UiResources.LabelText();
        string[] frames = ["36 MPH", "37 MPH", "102 MPH", "9 MPH"];
        // Sizes the buffers before measuring: seven characters, as many as the longest frame, "102
        // MPH".
        UiResources.ReadGlyphs(entry, "000 MPH", font);
        // The smallest of five rounds counts, so a one-off allocation in one round does not fail
        // the test.
        long least = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) UiResources.ReadGlyphs(entry, frames[i % frames.Length], font);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
