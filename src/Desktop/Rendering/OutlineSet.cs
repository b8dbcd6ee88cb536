using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>One outline width painted into the font's texture: each glyph's outlined cell and how far it reaches past the glyph.</summary>
internal sealed class OutlineSet(RRectangle[] cells, int margin)
{
    /// <summary>By glyph index, in texels of the texture.</summary>
    public RRectangle[] Cells { get; } = cells;
    public int Margin { get; } = margin;
}
