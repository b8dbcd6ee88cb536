using System.Runtime.InteropServices;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Whether the X server the window library would use can be reached, asked before the window library
/// tries: where it cannot reach one it does not fail cleanly but brings the process down. Only on Linux
/// without a Wayland session; everywhere else (and where the X library itself is missing) the window
/// library is left to find out. The probe's connection is held until it is disposed, once the window is
/// made: a server that ends with its last client (Xvfb -terminate) must not end between the two.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private nint _display;

    private DisplayProbe(nint display) => _display = display;

    /// <summary>Why no window can be opened (null when one may be).</summary>
    public string? WhyNot { get; private init; }

    public static DisplayProbe Reach()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new DisplayProbe(0);
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return new DisplayProbe(0) { WhyNot = "DISPLAY is not set" };
        try
        {
            nint display = XOpenDisplay(name);
            return display == 0 ? new DisplayProbe(0) { WhyNot = $"the X display {name} cannot be reached" } : new DisplayProbe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(0);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
}
