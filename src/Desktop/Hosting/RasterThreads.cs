using System.Globalization;
using System.Runtime.InteropServices;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// The worker threads of a software rasteriser. Mesa's llvmpipe shades the pixels on one thread a core
/// unless its environment variable says otherwise, and reads it when the window system's GL screen is
/// made: <see cref="Apply"/> puts the count asked for there before the window opens. On a machine busy
/// with other work the count decides how much of it the pixels get; a driver that is not llvmpipe never
/// reads the variable.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>llvmpipe runs no more than this many, whatever it is asked for.</summary>
    public const int Most = 32;

    /// <summary>Asks for <paramref name="count"/> rasteriser threads; nothing changes when it is null.</summary>
    public static void Apply(int? count)
    {
        if (count is { } n) SetEverywhere(Variable, n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sets a variable both in the runtime's view of the environment and in the C library's, which is the
    /// one a native driver reads (the runtime keeps its own copy on Unix and does not pass a change on).
    /// </summary>
    internal static void SetEverywhere(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows() && SetNative(name, value, 1) != 0)
            throw new InvalidOperationException($"Could not set {name} in the process's environment.");
    }

    /// <summary>The C library's view of a variable (null when it is not set).</summary>
    internal static string? GetNative(string name)
    {
        if (OperatingSystem.IsWindows()) return Environment.GetEnvironmentVariable(name);
        var p = GetNativePointer(name);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    /// <summary>How many rasteriser threads this process runs (threads named "llvmpipe-N"); 0 when none or not readable.</summary>
    public static int Running()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return 0;
        int n = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories(tasks))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")); }
                catch (IOException) { continue; } // the thread ended while being read
                if (comm.StartsWith("llvmpipe-", StringComparison.Ordinal)) n++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return n;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetNativePointer(string name);
}
