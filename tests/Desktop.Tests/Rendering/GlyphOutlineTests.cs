/*
 * Tests the outline painter at three levels, on a small synthetic atlas. GlyphOutlines.Paint is
 * compared texel by texel with a slow reference that blends eight shifted copies, and
 * GlyphOutlines.Pack is checked for cells that overlap or leave the texture. OutlineAtlas is then
 * driven as a caller would: a width is asked for, TakeFinished is polled until the painted texture
 * arrives, and only then does TryGet find the width.
 */
using Wreckway.Desktop.Rendering;
using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>
/// A label's outline painted once into the font's texture must be what its eight shifted copies,
/// blended one over the other, left on the screen; and the cells of every glyph must hold all of it.
/// </summary>
public sealed class GlyphOutlineTests
{
    private const int AtlasWidth = 64, AtlasHeight = 40;

    /// <summary>An atlas with an antialiased ring-shaped glyph at (4, 4), 24 x 28 texels with its padding, and a solid neighbour right beside it.</summary>
    private static byte[] Atlas(bool neighbour)
    {
        // Two bytes per texel: the first is 255 throughout, the second is the alpha that the tests
        // compare.
        var atlas = new byte[AtlasWidth * AtlasHeight * 2];
        for (int y = 0; y < AtlasHeight; y++)
            for (int x = 0; x < AtlasWidth; x++)
            {
                int at = (y * AtlasWidth + x) * 2;
                atlas[at] = 255;
                if (x >= 4 && x < 28 && y >= 4 && y < 32)
                {
                    // The ring is centred on the glyph's rectangle at (16, 18), with radius 7.
                    // Alpha fades to zero 2.5 texels either side of that radius, so nothing is
                    // drawn beyond 9.5 texels from the centre and the rectangle keeps an empty
                    // border.
                    float dx = x + 0.5f - 16f, dy = y + 0.5f - 18f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    atlas[at + 1] = (byte)(255 * Math.Clamp(1f - MathF.Abs(d - 7f) / 2.5f, 0f, 1f));
                }
                else if (neighbour && x >= 28 && x < 40 && y >= 4 && y < 32) atlas[at + 1] = 255;
            }
        return atlas;
    }

    private static readonly RRectangle Glyph = new(4, 4, 24, 28);

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4.48f)]
    public void The_painted_outline_is_the_eight_copies_blended(float offset)
    {
        // The solid neighbour starts at x = 28, right where the glyph ends. Sampling past the
        // glyph's rectangle would pull its alpha into the outline and differ from the reference,
        // which is built without it.
        var atlas = Atlas(neighbour: true);
        int margin = GlyphOutlines.Margin(offset);
        // The margin is added on both sides, making room for copies shifted left and right, up and
        // down.
        int cw = (int)Glyph.Width + 2 * margin, ch = (int)Glyph.Height + 2 * margin;
        var cell = new byte[cw * ch * 2];
        GlyphOutlines.Paint(atlas, AtlasWidth, Glyph, offset, cell, cw, 0, 0);

        // The reference: eight layers, each the glyph alone moved by the offset, blended over in turn.
        var alone = Atlas(neighbour: false);
        var screen = new float[cw * ch];
        for (int i = 0; i < 8; i++)
        {
            // Copies lie 45 degrees apart on a circle: with offset 2.5, copy 1 is shifted by about
            // (1.77, 1.77).
            float a = i * MathF.PI / 4f, sx = MathF.Cos(a) * offset, sy = MathF.Sin(a) * offset;
            for (int v = 0; v < ch; v++)
                for (int u = 0; u < cw; u++)
                {
                    // Maps the centre of cell texel (u, v) back to the atlas, then subtracts the
                    // shift, because moving a copy right means reading further left.
                    float layer = Bilinear(alone, Glyph.X - margin + u + 0.5f - sx, Glyph.Y - margin + v + 0.5f - sy);
                    ref float dst = ref screen[v * cw + u];
                    // Blending over: two layers of 0.5 leave 0.5 + 0.5 * 0.5 = 0.75, not 1.
                    dst = layer + dst * (1f - layer);
                }
        }
        // The tolerance of one and a half byte steps leaves room for rounding to whole alpha
        // values.
        for (int v = 0; v < ch; v++)
            for (int u = 0; u < cw; u++)
                Assert.True(MathF.Abs(cell[(v * cw + u) * 2 + 1] / 255f - screen[v * cw + u]) <= 1.5f / 255f,
                    $"offset {offset}: texel ({u}, {v}) painted {cell[(v * cw + u) * 2 + 1]}, the copies leave {screen[v * cw + u] * 255f:F1}");
        // Nothing of the outline is cut off at the cell's border.
        for (int u = 0; u < cw; u++) Assert.True(cell[u * 2 + 1] == 0 && cell[((ch - 1) * cw + u) * 2 + 1] == 0);
        for (int v = 0; v < ch; v++) Assert.True(cell[v * cw * 2 + 1] == 0 && cell[(v * cw + cw - 1) * 2 + 1] == 0);
    }

    /// <summary>The glyph's alpha at a point of the atlas, filtered between texel centres, nothing outside the glyph's picture.</summary>
    private static float Bilinear(byte[] atlas, float px, float py)
    {
        // Texel centres lie at halves, so px = 4.5 gives x0 = 4 and tx = 0, which is texel 4
        // unblended.
        float fx = px - 0.5f, fy = py - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float At(int x, int y) => x < Glyph.X || y < Glyph.Y || x >= Glyph.X + Glyph.Width || y >= Glyph.Y + Glyph.Height ? 0f : atlas[(y * AtlasWidth + x) * 2 + 1] / 255f;
        return (At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx) * (1 - ty) + (At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx) * ty;
    }

    [Fact]
    public void Cells_are_packed_apart_in_rows_below_the_top()
    {
        var sources = new RRectangle[40];
        // A fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var random = new Random(3);
        for (int i = 0; i < sources.Length; i++) sources[i] = new RRectangle(0, 0, random.Next(4, 50), random.Next(4, 70));
        var cells = new RRectangle[sources.Length];
        // Margin 5 makes each cell 10 wider and taller than its source; cells must stay within
        // width 256 and start at row 100 or lower.
        int bottom = GlyphOutlines.Pack(sources, 5, 256, 100, cells);
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            Assert.Equal(sources[i].Width + 10, c.Width);
            Assert.Equal(sources[i].Height + 10, c.Height);
            Assert.True(c.X >= 0 && c.X + c.Width <= 256 && c.Y >= 100 && c.Y + c.Height <= bottom);
            for (int j = 0; j < i; j++)
            {
                var o = cells[j];
                // Cells that merely touch count as apart, since right and bottom edges are
                // exclusive.
                bool apart = c.X >= o.X + o.Width || o.X >= c.X + c.Width || c.Y >= o.Y + o.Height || o.Y >= c.Y + c.Height;
                Assert.True(apart, $"cells {j} and {i} overlap");
            }
        }
        // 250 + 2 * 5 = 260 exceeds the width of 256, so no row could hold this cell.
        Assert.Throws<ArgumentException>(() => GlyphOutlines.Pack([new RRectangle(0, 0, 250, 10)], 5, 256, 0, cells));
    }

    [Fact]
    public void A_width_asked_for_is_painted_aside_and_then_found()
    {
        var atlas = Atlas(neighbour: true);
        var outlines = new OutlineAtlas(atlas, AtlasWidth, AtlasHeight, 64, [Glyph, new RRectangle(28, 4, 12, 28)]);
        // A miss is also a request: nothing else here asks for these widths, yet both get painted.
        Assert.False(outlines.TryGet(0.07f, out _));
        Assert.False(outlines.TryGet(0.1f, out _));
        OutlineAtlas.Finished? finished = null;
        // Polls for about ten seconds at most, so a painting that never ends fails the test
        // instead of hanging it.
        for (int i = 0; i < 1000 && finished is null; i++)
        {
            finished = outlines.TakeFinished();
            if (finished is null) Thread.Sleep(10);
        }
        Assert.NotNull(finished);
        Assert.True(outlines.TryGet(0.07f, out var set));
        // Widths are fractions of the font size of 64: 0.07 * 64 = 4.48 texels, the largest offset
        // tried above.
        Assert.Equal(GlyphOutlines.Margin(0.07f * 64), set.Margin);
        Assert.True(set.Cells[0].Y >= AtlasHeight);
        // The glyphs and shapes above keep their texels; the second width was painted too, or is on its way.
        Assert.True(finished.Pixels[..atlas.Length].SequenceEqual(atlas));
        // The taker owns the finished texture and must dispose of it, here as in the loop below.
        finished.Dispose();
        for (int i = 0; i < 1000 && !outlines.TryGet(0.1f, out _); i++)
        {
            outlines.TakeFinished()?.Dispose();
            Thread.Sleep(10);
        }
        Assert.True(outlines.TryGet(0.1f, out var wider));
        Assert.True(wider.Margin > set.Margin);
        Assert.True(outlines.TryGet(0.07f, out _));
        outlines.Dispose();
    }

    [Fact]
    public void Widths_noted_together_are_painted_in_one_go()
    {
        var outlines = new OutlineAtlas(Atlas(neighbour: false), AtlasWidth, AtlasHeight, 64, [Glyph]);
        // Ask only notes a width. The repeated 0.07 must not be painted twice, hence two sets
        // below for three calls.
        outlines.Ask(0.07f);
        outlines.Ask(0.1f);
        outlines.Ask(0.07f);
        Assert.False(outlines.TryGet(0.1f, out _));
        outlines.PaintAsked();
        using var finished = WaitFor(outlines);
        Assert.Equal(2, finished.Sets.Count);
        Assert.True(outlines.TryGet(0.07f, out _) && outlines.TryGet(0.1f, out _));
        // Nothing more to paint: no second texture comes.
        outlines.PaintAsked();
        // Absence can only be observed by waiting: a needless second painting gets 50 ms to show
        // up.
        Thread.Sleep(50);
        Assert.Null(outlines.TakeFinished());
    }

    [Fact]
    public void A_painting_that_fails_is_told_and_not_tried_again()
    {
        // A glyph wider than the texture cannot be given a cell.
        var outlines = new OutlineAtlas(Atlas(neighbour: false), AtlasWidth, AtlasHeight, 64, [new RRectangle(0, 0, AtlasWidth, 8)]);
        Assert.False(outlines.TryGet(0.07f, out _));
        for (int i = 0; i < 1000 && outlines.Failure is null; i++)
        {
            Assert.Null(outlines.TakeFinished());
            Thread.Sleep(10);
        }
        Assert.Contains("does not fit", outlines.Failure);
        // A different width is tried after the failure: it must miss as well, and even an explicit
        // PaintAsked must bring no texture.
        Assert.False(outlines.TryGet(0.1f, out _));
        outlines.PaintAsked();
        Thread.Sleep(50);
        Assert.Null(outlines.TakeFinished());
    }

    private static OutlineAtlas.Finished WaitFor(OutlineAtlas outlines)
    {
        for (int i = 0; i < 1000; i++)
        {
            if (outlines.TakeFinished() is { } finished) return finished;
            Thread.Sleep(10);
        }
        throw new TimeoutException("The outlines were never painted.");
    }
}
