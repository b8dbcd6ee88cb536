using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>
/// The rectangle of a UI element, relative to its parent's rectangle. The anchors are fractions of
/// the parent (0, 0 bottom-left to 1, 1 top-right); the element's size is the anchors' span plus
/// <see cref="SizeDelta"/>, and its pivot sits at the anchored point plus <see cref="AnchoredPosition"/>.
/// The object's <see cref="Transform.LocalScale"/> (x and y) scales the element around its pivot;
/// its transform's position and rotation play no part in the layout.
/// Units are the canvas's reference pixels; <see cref="ScreenRect"/> gives real pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Back-to-front position in the canvas' last layout, or -1 if it was not laid out (inactive, no canvas).</summary>
    public int DrawOrder { get; internal set; } = -1;

    /// <summary>Anchors spanning the whole parent with no offsets: the element covers its parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>The nearest canvas above (or on) this element, or null if it is on none.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The element's rectangle in screen pixels (origin bottom-left), computed now.</summary>
    public Rect ScreenRect
    {
        get
        {
            var frame = Resolve(Transform, out float canvasScale);
            var r = frame.CanvasRect;
            return new Rect(r.X * canvasScale, r.Y * canvasScale, r.Width * canvasScale, r.Height * canvasScale);
        }
    }

    /// <summary>The element's rectangle in canvas units (reference pixels, origin bottom-left).</summary>
    public Rect CanvasRect => Resolve(Transform, out _).CanvasRect;

    /// <summary>The element's size in its own units (before any scale).</summary>
    public Vector2 Size => Resolve(Transform, out _).Rect.Size;

    /// <summary>The pivot's place on the canvas, in canvas units. Setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get => Resolve(Transform, out _).ToCanvas(OwnPivot());
        set
        {
            var parent = ParentFrame(out _);
            var own = Compute(parent);
            AnchoredPosition += parent.FromCanvas(value) - own.Pivot;
        }
    }

    /// <summary>The pivot relative to the parent's pivot, in the parent's units. Setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentFrame(out _);
            return Compute(parent).Pivot - parent.Pivot;
        }
        set
        {
            var parent = ParentFrame(out _);
            var own = Compute(parent);
            AnchoredPosition += parent.Pivot + value - own.Pivot;
        }
    }

    /// <summary>Moves the element under another parent; with <paramref name="keepPosition"/> it stays where it is on the canvas.</summary>
    public void SetParent(Transform? parent, bool keepPosition)
    {
        if (!keepPosition) { Transform.SetParent(parent, keepWorldPose: false); return; }
        var position = Position;
        Transform.SetParent(parent, keepWorldPose: false);
        Position = position;
    }

    /// <summary>True if the screen point (pixels) lies on the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    private Vector2 OwnPivot() => Resolve(Transform, out _).Pivot;

    private LayoutFrame ParentFrame(out float canvasScale)
    {
        var parent = Transform.Parent;
        if (GameObject.GetComponent<Canvas>() is not null || parent is null)
        {
            // A canvas (or an element on no canvas) is placed on the screen itself.
            canvasScale = 1f;
            var screen = Screen.Of(Engine);
            return Canvas.ScreenFrame(screen.Width, screen.Height);
        }
        return Resolve(parent, out canvasScale);
    }

    /// <summary>Lays this element out inside its parent's frame.</summary>
    internal LayoutFrame Compute(in LayoutFrame parent)
    {
        var p = parent.Rect;
        var anchorLow = p.PointAt(AnchorMin);
        var anchorHigh = p.PointAt(AnchorMax);
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivot = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
        var rect = new Rect(pivot.X - Pivot.X * size.X, pivot.Y - Pivot.Y * size.Y, size.X, size.Y);
        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        // Scaling about the pivot: canvas(q) = parent(pivot + s (q - pivot)).
        return new LayoutFrame(rect, pivot, parent.Offset + parent.Scale * pivot * (Vector2.One - s), parent.Scale * s);
    }

    /// <summary>The frame of any transform on a canvas: a canvas covers the screen, a plain object passes its parent's frame on.</summary>
    internal static LayoutFrame Resolve(Transform t, out float canvasScale)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvasScale = canvas.ScaleFactor;
            return canvas.Frame;
        }
        LayoutFrame parent;
        if (t.Parent is null)
        {
            canvasScale = 1f;
            var screen = Screen.Of(t.GameObject.Engine);
            parent = Canvas.ScreenFrame(screen.Width, screen.Height);
        }
        else parent = Resolve(t.Parent, out canvasScale);
        var rt = t.GameObject.GetComponent<RectTransform>();
        return rt is null ? parent : rt.Compute(parent);
    }
}
