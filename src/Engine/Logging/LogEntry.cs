namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log message exactly as composed, with its optional context object.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, int Frame);

/// <summary>Receives every log entry while logging is enabled.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
