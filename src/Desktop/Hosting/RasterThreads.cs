using System.Globalization;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// The worker threads of a software rasteriser. Mesa's llvmpipe shades the pixels on one thread a core
/// unless its environment variable says otherwise, and reads it when the window system's GL screen is
/// made: <see cref="Apply"/> puts the count asked for there before the window opens. On a machine busy
/// with other work the count decides how much of it the pixels get; a driver that is not llvmpipe never
/// reads the variable.
/// </summary>
internal static class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>llvmpipe runs no more than this many, whatever it is asked for.</summary>
    public const int Most = 32;

    /// <summary>Asks for <paramref name="count"/> rasteriser threads; nothing changes when it is null.</summary>
    public static void Apply(int? count)
    {
        if (count is { } n && !NativeEnvironment.Set(Variable, n.ToString(CultureInfo.InvariantCulture)))
            throw new InvalidOperationException($"Could not set {Variable} in the process's environment.");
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
}
