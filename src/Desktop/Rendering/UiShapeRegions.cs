using RRectangle = Raylib_cs.Rectangle;

namespace Wreckway.Desktop.Rendering;

/// <summary>Where the canvas's shapes lie in a font's texture, in texels: a block of white and a disc.</summary>
internal readonly record struct UiShapeRegions(RRectangle White, RRectangle Disc)
{
    /// <summary>One texel in the middle of the white block: stretched over any rectangle it stays white.</summary>
    public RRectangle WhitePoint => new(White.X + White.Width / 2 - 0.5f, White.Y + White.Height / 2 - 0.5f, 1, 1);
}
