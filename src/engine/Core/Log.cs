namespace Sorvell.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public sealed record LogEntry(LogLevel Level, string Area, string Message, Exception? Exception);

/// <summary>
/// The world's log. It never receives keys, ids, passwords, receipts or queries: callers
/// log what happened, not the values. Sinks are added by the host (file, console, pilot).
/// </summary>
public sealed class Log(bool echoToConsole = false)
{
    readonly List<Action<LogEntry>> _sinks = [];
    readonly List<LogEntry> _errors = [];

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    /// <summary>Every error logged so far, in order.</summary>
    public IReadOnlyList<LogEntry> Errors
    {
        get { lock (_errors) return [.. _errors]; }
    }

    public void Debug(string area, string message) => Write(new LogEntry(LogLevel.Debug, area, message, null));

    public void Info(string area, string message) => Write(new LogEntry(LogLevel.Info, area, message, null));

    public void Warning(string area, string message) => Write(new LogEntry(LogLevel.Warning, area, message, null));

    public void Error(string area, string message) => Write(new LogEntry(LogLevel.Error, area, message, null));

    public void Error(string area, Exception exception) =>
        Write(new LogEntry(LogLevel.Error, area, exception.GetType().Name + ": " + exception.Message, exception));

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            lock (_errors) _errors.Add(entry);
        if (entry.Level < MinimumLevel)
            return;
        if (echoToConsole)
            Console.Error.WriteLine($"[{entry.Level}] {entry.Area}: {entry.Message}");
        Action<LogEntry>[] sinks;
        lock (_sinks) sinks = [.. _sinks];
        foreach (var sink in sinks)
            sink(entry);
    }
}
