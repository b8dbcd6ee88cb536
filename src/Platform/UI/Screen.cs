using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>
/// The size of the window in pixels and its safe area (the part not covered by notches or system
/// bars). The host sets both; the canvas and the safe-area fitting read them. One per engine.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public Screen() => SafeArea = new Rect(0, 0, Width, Height);

    /// <summary>The engine's screen.</summary>
    public static Screen Of(Engine engine) => engine.Screen;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool IsPortrait => Height >= Width;

    /// <summary>In screen pixels, origin bottom-left; always inside the screen.</summary>
    public Rect SafeArea { get; private set; }

    /// <summary>Bumped on every change, so a canvas or renderer can tell that its layout is stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets the window size. The safe area becomes the whole screen again: a host that knows of
    /// insets sets them after the size, as a phone reports both after a rotation.
    /// </summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen needs a positive size, got {width} x {height}.");
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        Version++;
    }

    /// <summary>Sets the safe area, clipped to the screen.</summary>
    public void SetSafeArea(Rect area)
    {
        float x0 = Math.Clamp(area.XMin, 0, Width), y0 = Math.Clamp(area.YMin, 0, Height);
        float x1 = Math.Clamp(area.XMax, x0, Width), y1 = Math.Clamp(area.YMax, y0, Height);
        SafeArea = new Rect(x0, y0, x1 - x0, y1 - y0);
        Version++;
    }
}
