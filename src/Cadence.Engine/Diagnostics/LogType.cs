namespace Cadence.Engine.Diagnostics;

/// <summary>The kinds of engine log message, from least to most severe.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>One message of the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, DateTime UtcTime);

/// <summary>Somewhere log messages go.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
