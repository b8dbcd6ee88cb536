using System.Runtime.InteropServices;
using Wreckway.Desktop.Hosting;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>The X server's button events as the window reads them, with a real press on a window of ours.</summary>
public sealed partial class X11ButtonTapsTests
{
    [XTestFact]
    public void A_press_and_its_release_on_a_window_both_come_through_though_the_press_grabs_the_pointer()
    {
        // Its own server: the test moves the pointer and presses its button.
        using var display = VirtualDisplay.Start(own: true);
        using var taps = X11ButtonTaps.TryOpen(display.Display);
        Assert.NotNull(taps);
        nint x = XOpenDisplay(display.Display);
        Assert.True(x != 0, "no connection to " + display.Display);
        try
        {
            // A window that takes button events, as the game's does: a press on it grabs the pointer until the release.
            nint window = XCreateSimpleWindow(x, XDefaultRootWindow(x), 0, 0, 200, 200, 0, 0, 0);
            _ = XSelectInput(x, window, ButtonPressMask | ButtonReleaseMask);
            _ = XMapWindow(x, window);
            _ = XSync(x, 0);
            _ = XTestFakeMotionEvent(x, -1, 100, 100, 0);
            _ = XSync(x, 0);
            var seen = new List<bool>();
            taps!.Drain(seen.Add);
            seen.Clear();

            // A long press, then a click right after it.
            foreach (bool press in new[] { true, false, true, false })
            {
                _ = XTestFakeButtonEvent(x, 1, press ? 1 : 0, 0);
                _ = XSync(x, 0);
            }
            var until = DateTime.UtcNow.AddSeconds(5);
            while (seen.Count < 4 && DateTime.UtcNow < until)
            {
                taps.Drain(seen.Add);
                Thread.Sleep(10);
            }
            Assert.Equal(new[] { true, false, true, false }, seen);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }
    }

    private const long ButtonPressMask = 1 << 2;
    private const long ButtonReleaseMask = 1 << 3;
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [LibraryImport(X11)] private static partial int XSelectInput(nint display, nint window, long mask);
    [LibraryImport(X11)] private static partial int XMapWindow(nint display, nint window);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}

/// <summary>A test that presses buttons on an X display through the XTest extension; skipped with the reason when it cannot.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (!VirtualDisplay.CanStartOwn) Skip = "Xvfb is not installed (apt-get install xvfb).";
        else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst is not installed (apt-get install libxtst6).";
    }
}
