using System.Runtime.InteropServices;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// What the X window system costs the main thread as the window opens, started early or left out. The GL
/// driver's libraries (Mesa's GLX library and the gallium driver beside it, with LLVM: some 25 ms of loading
/// and linking) are loaded on a worker from the start of the process, so that the window library finds them
/// loaded when it asks; and the input method does not read the locale's compose table (another 25 ms):
/// the game reads keys and buttons, never typed text, so it has no use for compose sequences. A player's own
/// <c>XCOMPOSEFILE</c> is left as it is. Only on Linux under X; whatever fails here leaves the window
/// library to do it all itself, as it always could.
/// </summary>
internal static partial class WindowSystemHeadStart
{
    private const int RtldNow = 0x2, RtldGlobal = 0x100;

    /// <summary>
    /// Call first thing, before any other thread of ours runs native code: it may change the process's
    /// environment, which only the first thread may do safely. Returns the preloading (already finished where
    /// there is nothing to do); nobody needs to wait for it.
    /// </summary>
    public static Task Begin()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return Task.CompletedTask;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Task.CompletedTask;
        SkipComposeTable();
        return Task.Run(PreloadGlDriver);
    }

    /// <summary>An empty compose table for this process's input method, unless the player chose one.</summary>
    private static void SkipComposeTable()
    {
        if (Environment.GetEnvironmentVariable("XCOMPOSEFILE") is not null) return;
        try { _ = NativeEnvironment.Set("XCOMPOSEFILE", "/dev/null"); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Loads Mesa's GLX library and then the driver library in the "dri" folder beside it (one file for every
    /// gallium driver since Mesa 22, software rasteriser included), as Mesa itself would load them. Handles
    /// are kept: the window needs the libraries for the rest of the run.
    /// </summary>
    private static void PreloadGlDriver()
    {
        try
        {
            if (Open("libGLX_mesa.so.0") == 0) return;
            string? folder = LoadedFrom(File.ReadLines("/proc/self/maps"), "libGLX_mesa.so.0");
            if (folder is null) return;
            string driver = Path.Combine(folder, "dri", "swrast_dri.so");
            if (File.Exists(driver)) Open(driver);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { }
    }

    private static nint Open(string library) => DlOpen(library, RtldNow | RtldGlobal);

    /// <summary>
    /// The folder a loaded library was loaded from, read from the process's memory map (which names the file
    /// the loader found, <c>libGLX_mesa.so.0.0.0</c> say, where the request named <c>libGLX_mesa.so.0</c>).
    /// </summary>
    internal static string? LoadedFrom(IEnumerable<string> memoryMap, string soname)
    {
        string name = "/" + soname;
        foreach (string line in memoryMap)
        {
            int at = line.IndexOf(name, StringComparison.Ordinal);
            int path = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && path >= 0 && path <= at) return line[path..at];
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int flags);
}
