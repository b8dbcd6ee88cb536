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
