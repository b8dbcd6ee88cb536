namespace Wreckway.Platform.Diagnostics;

/// <summary>Keeps every line from <see cref="MinimumLevel"/> up in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Lines below this level are neither kept nor built (a test that counts a frame's bytes keeps problems only).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Message;

    public bool Wants(LogLevel level) => level >= MinimumLevel;
    public void Write(in LogEntry entry)
    {
        if (Wants(entry.Level)) _entries.Add(entry);
    }
    public void Clear() => _entries.Clear();

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in _entries)
            if ((level is null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }
}
