using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wreckway.Desktop.Hosting;

/// <summary>Seconds from process start to each step of start-up, for the --stats "startup:" line.</summary>
internal static class StartupClock
{
    private static readonly List<(string Name, double Seconds)> Marks = new();
    private static readonly List<(string Name, double Value)> Notes = new();
    private static DateTime? _processStart;

    public static void Mark(string name)
    {
        _processStart ??= Process.GetCurrentProcess().StartTime;
        Marks.Add((name, (DateTime.Now - _processStart.Value).TotalSeconds));
    }

    /// <summary>A figure of start-up that is not a moment in time (milliseconds of the first seconds of play).</summary>
    public static void Note(string name, double value) => Notes.Add((name, value));

    public static string FormatLine()
    {
        var sb = new StringBuilder("startup:");
        foreach (var (name, seconds) in Marks) sb.Append(CultureInfo.InvariantCulture, $" {name}_s={seconds:F3}");
        foreach (var (name, value) in Notes) sb.Append(CultureInfo.InvariantCulture, $" {name}={value:F3}");
        return sb.ToString();
    }
}
