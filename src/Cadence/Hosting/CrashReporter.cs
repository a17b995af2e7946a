using System.Globalization;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Timing;

namespace Cadence.Hosting;

/// <summary>
/// Writes a report of an unhandled exception to <see cref="FolderName"/> in the data directory and
/// puts the whole log on disk, so a crash always leaves both behind. Reports are named by their UTC
/// time, so a plain listing is in order, and appear whole or not at all. Safe to call from any thread.
/// </summary>
internal sealed class CrashReporter
{
    public const string FolderName = "crashes";

    /// <summary>Reports kept; older ones are removed when a new one is written.</summary>
    public const int Kept = 20;

    private const string Prefix = "crash-";
    private const string Extension = ".txt";

    private readonly Lock _gate = new();
    private readonly CrashFacts _facts;
    private readonly RecentLogSink _recent;
    private readonly FileLogSink _logFile;
    private readonly List<Action> _beforeExit = [];
    private Exception? _lastReported;

    public CrashReporter(string dataDirectory, CrashFacts facts, RecentLogSink recent, FileLogSink logFile)
    {
        Folder = Path.Combine(dataDirectory, FolderName);
        _facts = facts;
        _recent = recent;
        _logFile = logFile;
    }

    public string Folder { get; }

    /// <summary>Adds something to put on the disk with every report, before the process may end.</summary>
    public void AlsoFlush(Action flush)
    {
        ArgumentNullException.ThrowIfNull(flush);
        lock (_gate)
        {
            _beforeExit.Add(flush);
        }
    }

    /// <summary>Writes the report of <paramref name="exception"/>; returns its path, or null when it could not be written (the log says why).</summary>
    public string? Report(Exception exception, CrashOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (_gate)
        {
            // One exception can reach two watchers (a task's failure rethrown on a thread).
            if (ReferenceEquals(exception, _lastReported))
            {
                return null;
            }

            _lastReported = exception;
            string? path = null;
            try
            {
                Log.Error($"Crash on {CrashReportText.Where(origin)}: {exception.GetType().Name}: {exception.Message}");
                Log.Exception(exception);
                var utc = WallClock.UtcNow;
                var thread = Thread.CurrentThread;
                var text = CrashReportText.Compose(_facts, origin, $"\"{thread.Name ?? "unnamed"}\" ({thread.ManagedThreadId})", exception, utc, _recent.Snapshot());
                path = WriteAtomically(utc, text);
                Log.Error($"Crash report written: {path}");
                RemoveOld();
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Crash report could not be written to {Folder}: {failure.Message}");
            }
            finally
            {
                FlushOthers();
                _logFile.Flush();
            }

            return path;
        }
    }

    private void FlushOthers()
    {
        foreach (var flush in _beforeExit)
        {
            try
            {
                flush();
            }
            catch (Exception failure)
            {
                // The report is written already; what could not be flushed is only logged.
                Log.Error($"Crash: flushing before exit failed: {failure.GetType().Name}: {failure.Message}");
            }
        }
    }

    /// <summary>The reports in <paramref name="dataDirectory"/>, oldest first.</summary>
    public static IReadOnlyList<string> Existing(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var reports = Directory.GetFiles(folder, Prefix + "*" + Extension);
        Array.Sort(reports, StringComparer.Ordinal);
        return reports;
    }

    /// <summary>Logs, in one line, that earlier runs left reports, so a developer looking at the log sees them.</summary>
    public static void LogExisting(string dataDirectory)
    {
        if (Existing(dataDirectory) is [.., var newest] reports)
        {
            Log.Warning($"Crash reports: {reports.Count} in {Path.Combine(dataDirectory, FolderName)}, the newest {Path.GetFileName(newest)}.");
        }
    }

    private string WriteAtomically(DateTime utc, string text)
    {
        Directory.CreateDirectory(Folder);
        var stamp = utc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var temporary = Path.Combine(Folder, $".{Prefix}{stamp}-{Environment.ProcessId}.tmp");
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(new UTF8Encoding(false).GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        // Two crashes in one millisecond (two processes on one folder) get a number rather than one losing its report.
        for (var attempt = 1; ; attempt++)
        {
            var path = Path.Combine(Folder, $"{Prefix}{stamp}{(attempt == 1 ? "" : $"-{attempt}")}{Extension}");
            try
            {
                File.Move(temporary, path, overwrite: false);
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
            }
        }
    }

    private void RemoveOld()
    {
        var reports = Existing(Path.GetDirectoryName(Folder)!);
        for (var i = 0; i < reports.Count - Kept; i++)
        {
            File.Delete(reports[i]);
        }
    }
}
