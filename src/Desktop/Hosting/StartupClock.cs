using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Seconds from process start to each step of start-up, and figures of the first seconds of play, for the
/// --stats "startup:" line. The executable makes one as it starts and hands it to whatever marks a step.
/// </summary>
internal sealed class StartupClock
{
    private readonly List<(string Name, double Seconds)> _marks = new();
    private readonly List<(string Name, double Value, string Format)> _notes = new();
    private readonly DateTime _processStart;
    private readonly Func<DateTime> _now;

    /// <summary>A clock counting from this process's start.</summary>
    public StartupClock() : this(Process.GetCurrentProcess().StartTime, static () => DateTime.Now) { }

    /// <summary>A clock counting from <paramref name="processStart"/>, reading the time from <paramref name="now"/>.</summary>
    public StartupClock(DateTime processStart, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _processStart = processStart;
        _now = now;
    }

    /// <summary>Notes that the step <paramref name="name"/> is reached now.</summary>
    public void Mark(string name) => _marks.Add((name, (_now() - _processStart).TotalSeconds));

    /// <summary>A figure of start-up that is not a moment in time (milliseconds of the first seconds of play).</summary>
    public void Note(string name, double value) => _notes.Add((name, value, "F3"));

    /// <summary>A count that belongs on the line (methods compiled, say), written as a whole number.</summary>
    public void Count(string name, long value) => _notes.Add((name, value, "F0"));

    /// <summary>The "startup:" line: every step in the order reached, then every figure in the order noted.</summary>
    public string FormatLine()
    {
        var sb = new StringBuilder("startup:");
        foreach (var (name, seconds) in _marks) sb.Append(CultureInfo.InvariantCulture, $" {name}_s={seconds:F3}");
        foreach (var (name, value, format) in _notes) sb.Append(' ').Append(name).Append('=').Append(value.ToString(format, CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
