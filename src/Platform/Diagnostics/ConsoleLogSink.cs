namespace Wreckway.Platform.Diagnostics;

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
