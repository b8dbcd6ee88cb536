using Wreckway.Platform.Core;

namespace Wreckway.Platform.Diagnostics;

public enum LogLevel { Message, Warning, Error }

/// <summary>One logged line, with the object it was about and the exception behind it (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string? ContextName, Exception? Exception = null);

public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>Whether lines of this level would be kept; callers skip building text nobody reads.</summary>
    bool Wants(LogLevel level) => true;
}

/// <summary>Writes lines to the console's standard error so that stdout stays clean for --stats.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Message;

    /// <summary>Prints an error's stack trace, indented under its line, for the developer at the console.</summary>
    public bool ShowStackTraces { get; set; } = true;

    public bool Wants(LogLevel level) => level >= MinimumLevel;

    public void Write(in LogEntry entry)
    {
        if (!Wants(entry.Level)) return;
        var prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        var line = entry.ContextName is null ? prefix + entry.Text : $"{prefix}{entry.Text} ({entry.ContextName})";
        if (ShowStackTraces && entry.Exception?.StackTrace is { } trace)
            line += Environment.NewLine + "    " + trace.Replace(Environment.NewLine, Environment.NewLine + "    ");
        Console.Error.WriteLine(line);
    }
}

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

/// <summary>Three levels, one line each. Sinks are called in the order they were added.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public Logger(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// True when some sink keeps lines of this level. A line whose text is built per frame checks this
    /// first, so a quiet log costs no string.
    /// </summary>
    public bool IsEnabled(LogLevel level)
    {
        for (int i = 0; i < _sinks.Count; i++)
            if (_sinks[i].Wants(level)) return true;
        return false;
    }

    public void Message(string text, GameObject? context = null) => Write(LogLevel.Message, text, context);
    public void Warning(string text, GameObject? context = null) => Write(LogLevel.Warning, text, context);
    public void Error(string text, GameObject? context = null) => Write(LogLevel.Error, text, context);
    public void Error(string text, GameObject? context, Exception? exception) => Write(LogLevel.Error, text, context, exception);

    /// <summary>Writes one entry. A line break in the text becomes a space, so every entry stays one line.</summary>
    public void Write(LogLevel level, string text, GameObject? context, Exception? exception = null)
    {
        text ??= "";
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0) text = text.ReplaceLineEndings(" ");
        var entry = new LogEntry(level, text, context?.Name, exception);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(entry);
    }
}
