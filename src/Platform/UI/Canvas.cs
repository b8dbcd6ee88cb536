using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Its elements are designed in reference pixels
/// (<see cref="ReferenceResolution"/>) and scaled onto the window by one uniform factor:
/// <c>scale = min(screen width / reference width, screen height / reference height)</c>.
/// The reference rectangle therefore always fits on the screen, on a portrait phone-shaped window
/// as on a landscape desktop one; the room left over on the longer side goes to elements whose
/// anchors stretch or sit at the edges. A canvas inside another canvas also covers the screen; it is
/// drawn with its own <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>Canvases are drawn from the lowest sort order up; equal orders keep the order they became active in.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Screen.Of(Engine);
            float refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : screen.Width;
            float refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : screen.Height;
            return MathF.Min(screen.Width / refW, screen.Height / refH);
        }
    }

    /// <summary>The canvas' size in canvas units: the screen divided by the scale.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Screen.Of(Engine);
            float s = ScaleFactor;
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    internal LayoutFrame Frame
    {
        get
        {
            var size = Size;
            return new LayoutFrame(new Rect(0, 0, size.X, size.Y), size * 0.5f, Vector2.Zero, Vector2.One);
        }
    }

    internal static LayoutFrame ScreenFrame(int width, int height)
        => new(new Rect(0, 0, width, height), new Vector2(width, height) * 0.5f, Vector2.Zero, Vector2.One);

    /// <summary>Converts a screen point (pixels) into canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    protected internal override void OnActivate() => CanvasSystem.Of(Engine).Register(this);
    protected internal override void OnDeactivate() => CanvasSystem.Of(Engine).Unregister(this);

    // The first active canvas of the frame runs the pointer step for all of them.
    protected internal override void OnUpdate() => CanvasSystem.Of(Engine).ProcessInput();
}
