using System.Globalization;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages below <see cref="Filter"/> are dropped; the rest go to every sink. Safe to
/// call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock s_gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];

    /// <summary>The least severe kind of message that is let through.</summary>
    public static LogType Filter { get; set; } = LogType.Log;

    /// <summary>Whether a message of this kind would be let through.</summary>
    public static bool IsEnabled(LogType type) => type >= Filter;

    public static void Info(object? message) => Write(LogType.Log, message);

    public static void Warning(object? message) => Write(LogType.Warning, message);

    public static void Error(object? message) => Write(LogType.Error, message);

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.ToString());
    }

    public static void Write(LogType type, object? message)
    {
        if (!IsEnabled(type))
        {
            return;
        }

        var text = message switch
        {
            null => "Null",
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        var entry = new LogEntry(type, text, WallClock.UtcNow);
        var sinks = Volatile.Read(ref s_sinks);
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks = Array.FindAll(s_sinks, s => s != sink);
        }
    }

    /// <summary>Replaces every sink; used by hosts at start-up and by tests.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_gate)
        {
            s_sinks = [.. sinks];
        }
    }

    internal static string Label(LogType type) => type switch
    {
        LogType.Log => "Log",
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        _ => "Exception",
    };
}
