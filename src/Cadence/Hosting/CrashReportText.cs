using System.Collections.ObjectModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Cadence.Engine.Diagnostics;

namespace Cadence.Hosting;

/// <summary>What a crash report says about the run it came from, besides the crash itself.</summary>
internal sealed record CrashFacts(string GameVersion, string RunMode, string CommandLine);

/// <summary>Where an exception ended up unhandled.</summary>
internal enum CrashOrigin
{
    MainThread,
    BackgroundThread,
    UnobservedTask,
}

/// <summary>
/// Composes a crash report: when and where it happened, the game and system it ran on, the
/// exception with every exception it wraps, and the log lines that led up to it.
/// </summary>
internal static class CrashReportText
{
    public static string Compose(CrashFacts facts, CrashOrigin origin, string thread, Exception exception, DateTime utc, IReadOnlyList<LogEntry> recent)
    {
        var text = new StringBuilder();
        text.AppendLine("Cadence crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {utc:yyyy-MM-dd HH:mm:ss.fff}");
        var offset = TimeZoneInfo.Local.GetUtcOffset(utc);
        text.AppendLine(CultureInfo.InvariantCulture, $"Time (local): {utc + offset:yyyy-MM-dd HH:mm:ss.fff} ({(offset < TimeSpan.Zero ? "-" : "+")}{offset:hh\\:mm}, {TimeZoneInfo.Local.Id})");
        text.AppendLine(CultureInfo.InvariantCulture, $"Game version: {facts.GameVersion}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Run mode: {facts.RunMode}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine(CultureInfo.InvariantCulture, $".NET: {RuntimeInformation.FrameworkDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Command line: {facts.CommandLine}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Where: {Where(origin)}, thread {thread}");
        text.AppendLine();
        AppendException(text, exception, "Exception");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last {recent.Count} log lines:");
        foreach (var entry in recent)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{entry.UtcTime:yyyy-MM-dd HH:mm:ss.fff} [{Log.Label(entry.Type)}] {entry.Message}");
        }

        return text.ToString();
    }

    public static string Where(CrashOrigin origin) => origin switch
    {
        CrashOrigin.MainThread => "the main thread",
        CrashOrigin.BackgroundThread => "a background thread",
        _ => "an unobserved task",
    };

    // Each exception with its own trace, then what it wraps, labelled by where it sits in the tree
    // ("Inner exception 1.2"), so an aggregate's every failure is there and none is repeated.
    private static void AppendException(StringBuilder text, Exception exception, string label)
    {
        text.AppendLine(CultureInfo.InvariantCulture, $"{label}: {exception.GetType().FullName}: {exception.Message}");
        text.AppendLine(exception.StackTrace ?? "   (no stack trace)");
        var inner = exception is AggregateException aggregate ? aggregate.InnerExceptions
            : exception.InnerException is { } one ? new ReadOnlyCollection<Exception>([one])
            : ReadOnlyCollection<Exception>.Empty;
        var prefix = label == "Exception" ? "Inner exception " : label + ".";
        for (var i = 0; i < inner.Count; i++)
        {
            AppendException(text, inner[i], $"{prefix}{i + 1}");
        }
    }
}
