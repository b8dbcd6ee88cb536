/*
 * Checks the pure calculations behind the window, pointer input and canvas text, with no window
 * opened. Each test passes hand-worked numbers to a static method and compares the result exactly,
 * so a change in rounding or in the direction of y shows up here.
 */
using System.Numerics;
using Wreckway.Desktop.Hosting;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Tests.Hosting;

public sealed class HostPiecesTests
{
    /// <summary>
    /// In the first row 85 % of 1080 is 918, and 918 × 9 / 16 = 516.4 gives 516. In the third, 85 %
    /// of 2400 would need a width of 1147, so 720, 90 % of 800, sets the height of 1280.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 516, 918)]   // a landscape monitor: 85 % of its height
    [InlineData(1080, 1920, 918, 1632)]  // a portrait one
    [InlineData(800, 2400, 720, 1280)]   // very tall: the width limits it
    [InlineData(200, 150, 240, 240)]     // tiny: never below the window's minimum
    public void The_default_window_is_the_largest_nine_by_sixteen_that_fits(int mw, int mh, int w, int h)
        => Assert.Equal((w, h), WindowHost.PortraitSize(mw, mh));

    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(5f, 720f, 720, 5f, 0f)]
    public void Window_pixels_become_the_engines_bottom_up_pixels_and_back(float x, float y, int height, float ex, float ey)
    {
        // Only y is flipped against the window height: 720 - 700 = 20, and the same subtraction
        // leads back to 700.
        var engine = DesktopInput.ToEngine(new Vector2(x, y), height);
        Assert.Equal(new Vector2(ex, ey), engine);
        Assert.Equal(new Vector2(x, y), DesktopInput.ToWindow(engine, height));
    }

    [Fact]
    public void Text_is_placed_in_its_rectangle_by_its_alignment()
    {
        var rect = new Raylib_cs.Rectangle(100, 50, 200, 100);
        var extent = new Vector2(40, 20);
        Assert.Equal(new Vector2(100, 50), CanvasDrawer.Align(TextAlignment.TopLeft, rect, extent));
        // Half the spare room goes before the text: 100 + (200 - 40) / 2 = 180 and 50 + (100 - 20)
        // / 2 = 90.
        Assert.Equal(new Vector2(180, 90), CanvasDrawer.Align(TextAlignment.Center, rect, extent));
        Assert.Equal(new Vector2(260, 130), CanvasDrawer.Align(TextAlignment.BottomRight, rect, extent));
        // The canvas's bottom-up rectangle lands top-down in the window.
        var window = CanvasDrawer.ToWindow(new Rect(10, 0, 100, 40), 720);
        // The rectangle's own height comes off as well, since its y is the lower edge: 720 - 0 -
        // 40 = 680.
        Assert.Equal((10f, 680f, 100f, 40f), (window.X, window.Y, window.Width, window.Height));
    }
}
