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
    private readonly List<(string Name, DateTime At)> _marks = new();
    private readonly List<(string Name, double Value, string Format)> _notes = new();
    private readonly Func<DateTime> _processStart;
    private readonly Func<DateTime> _now;

    /// <summary>
    /// A clock counting from this process's start. The start itself is asked of the system only when the line
    /// is written: asking costs the main thread some 10 ms (the process class and its reading of the system's
    /// tables), which the start of the game need not wait for.
    /// </summary>
    public StartupClock() : this(static () => Process.GetCurrentProcess().StartTime.ToUniversalTime(), static () => DateTime.UtcNow) { }

    /// <summary>A clock counting from <paramref name="processStart"/>, reading the time from <paramref name="now"/>.</summary>
    public StartupClock(DateTime processStart, Func<DateTime> now) : this(() => processStart, now) { }

    private StartupClock(Func<DateTime> processStart, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _processStart = processStart;
        _now = now;
    }

    /// <summary>Notes that the step <paramref name="name"/> is reached now.</summary>
    public void Mark(string name) => _marks.Add((name, _now()));

    /// <summary>A figure of start-up that is not a moment in time (milliseconds of the first seconds of play).</summary>
    public void Note(string name, double value) => _notes.Add((name, value, "F3"));

    /// <summary>A count that belongs on the line (methods compiled, say), written as a whole number.</summary>
    public void Count(string name, long value) => _notes.Add((name, value, "F0"));

    /// <summary>The "startup:" line: every step in the order reached, then every figure in the order noted.</summary>
    public string FormatLine()
    {
        var sb = new StringBuilder("startup:");
        DateTime start = _marks.Count > 0 ? _processStart() : default;
        foreach (var (name, at) in _marks) sb.Append(CultureInfo.InvariantCulture, $" {name}_s={(at - start).TotalSeconds:F3}");
        foreach (var (name, value, format) in _notes) sb.Append(' ').Append(name).Append('=').Append(value.ToString(format, CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
