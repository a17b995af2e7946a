using System.Globalization;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages below <see cref="Filter"/> are dropped; the rest go to the process's sinks
/// (<see cref="SetSinks"/>: the console, the log file) and to the sinks added in the writing flow.
/// Safe to call from any thread.
/// </summary>
/// <remarks>
/// An exception that comes back again and again (one thrown every frame) is written in full only
/// the first few times; after that the log counts it and says so once a second, and a last time
/// when it stops or the log closes (<see cref="TellRepeats"/>).
/// A flow is a thread of control with what it starts: its awaits, and the threads and tasks it
/// starts. Sinks added and filters set in one flow do not reach another, so two games in one
/// process (parallel tests) each hear only their own messages.
/// </remarks>
public static class Log
{
    private static readonly Lock s_gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];
    private static readonly AsyncLocal<ILogSink[]?> s_flowSinks = new();
    private static readonly AsyncLocal<LogType?> s_flowFilter = new();

    // Repeats are counted per audience: a flow that added its own sinks (a test's game) counts its
    // own, so one game's repeating exception never hides another's.
    private static readonly ExceptionRepeats s_repeats = new();
    private static readonly AsyncLocal<ExceptionRepeats?> s_flowRepeats = new();

    private static ExceptionRepeats Repeats => s_flowRepeats.Value ?? s_repeats;

    /// <summary>The least severe kind of message that is let through in the calling flow.</summary>
    public static LogType Filter
    {
        get => s_flowFilter.Value ?? LogType.Log;
        set => s_flowFilter.Value = value;
    }

    /// <summary>Whether a message of this kind would be let through.</summary>
    public static bool IsEnabled(LogType type) => type >= Filter;

    public static void Info(object? message) => Write(LogType.Log, message);

    public static void Warning(object? message) => Write(LogType.Warning, message);

    public static void Error(object? message) => Write(LogType.Error, message);

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsEnabled(LogType.Exception))
        {
            return;
        }

        var now = WallClock.UtcNow;
        var repeats = Repeats;
        Tell(repeats, now, closing: false);
        if (repeats.Admit(exception, now))
        {
            Deliver(new LogEntry(LogType.Exception, exception.ToString(), now));
        }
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
        var now = WallClock.UtcNow;
        Tell(Repeats, now, closing: false);
        Deliver(new LogEntry(type, text, now));
    }

    /// <summary>
    /// Writes the last count of every exception still being counted in the calling flow; hosts call
    /// it as they close the log (replacing the process's sinks and removing a flow's last sink do it too).
    /// </summary>
    public static void TellRepeats() => Tell(Repeats, WallClock.UtcNow, closing: true);

    private static void Tell(ExceptionRepeats repeats, DateTime now, bool closing)
    {
        while (repeats.TakeLine(now, closing, out var line))
        {
            Deliver(new LogEntry(LogType.Exception, line, now));
        }
    }

    private static void Deliver(in LogEntry entry)
    {
        foreach (var sink in Volatile.Read(ref s_sinks))
        {
            sink.Write(entry);
        }

        if (s_flowSinks.Value is { } flowSinks)
        {
            foreach (var sink in flowSinks)
            {
                sink.Write(entry);
            }
        }
    }

    /// <summary>Adds a sink that hears what the calling flow, and every flow it starts from now on, writes.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        s_flowSinks.Value = [.. s_flowSinks.Value ?? [], sink];
        s_flowRepeats.Value ??= new ExceptionRepeats();
    }

    /// <summary>Removes a sink the calling flow added.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        if (s_flowSinks.Value is { } flowSinks)
        {
            if (flowSinks.Length == 1 && flowSinks[0] == sink && s_flowRepeats.Value is { } repeats)
            {
                // The flow's last listener hears how its repeats ended before it goes.
                Tell(repeats, WallClock.UtcNow, closing: true);
                s_flowRepeats.Value = null;
            }

            s_flowSinks.Value = Array.FindAll(flowSinks, s => s != sink);
        }
    }

    /// <summary>Replaces the process's sinks; hosts call it at start-up.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_gate)
        {
            // What the outgoing sinks (the log file) counted, they tell before they go.
            Tell(s_repeats, WallClock.UtcNow, closing: true);
            s_sinks = [.. sinks];
        }
    }

    /// <summary>The kind's name as log lines show it: "Log", "Warning", "Error", "Exception".</summary>
    public static string Label(LogType type) => type switch
    {
        LogType.Log => "Log",
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        _ => "Exception",
    };
}
