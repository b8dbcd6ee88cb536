using System.Numerics;

namespace Wreckway.Platform.UI;

/// <summary>
/// Where an element lies once laid out: its rectangle in its parent's layout space, the pivot point
/// in that space, and the mapping from that space to canvas units (offset + scale × point). Its
/// children are laid out inside <see cref="Rect"/> with the same mapping.
/// </summary>
internal readonly struct LayoutFrame
{
    public readonly Rect Rect;
    public readonly Vector2 Pivot;
    public readonly Vector2 Offset;
    public readonly Vector2 Scale;

    public LayoutFrame(Rect rect, Vector2 pivot, Vector2 offset, Vector2 scale)
    {
        Rect = rect; Pivot = pivot; Offset = offset; Scale = scale;
    }

    public Vector2 ToCanvas(Vector2 point) => Offset + Scale * point;
    public Vector2 FromCanvas(Vector2 point) => new(SafeDivide(point.X - Offset.X, Scale.X), SafeDivide(point.Y - Offset.Y, Scale.Y));

    /// <summary>The rectangle in canvas units; a negative scale flips it but it stays well-formed.</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = ToCanvas(Rect.Min);
            var b = ToCanvas(Rect.Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
