using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk.Analytics;

/// <summary>
/// Writes every analytics record as one JSON line to "events-YYYYMMDD.jsonl" (the record's UTC day)
/// and hands each line to the uploader when there is one. Callers only queue a record: encoding and
/// disk work happen on a background task, so the frame never waits for either. When the queue is full
/// a record is dropped and counted; the game goes on.
/// </summary>
public sealed class AnalyticsFileSink : IDisposable
{
    public const string FilePrefix = "events-";
    public const string FileExtension = ".jsonl";

    private static readonly byte[] s_newLine = "\n"u8.ToArray();

    private readonly AnalyticsFileOptions _options;
    private readonly AnalyticsUploader? _uploader;
    private readonly Channel<AnalyticsRecord> _queue;
    private readonly Task _writer;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _file;
    private string? _fileDay;
    private readonly SemaphoreSlim _wake = new(0);
    private long _sequence;
    private int _sinceWake;
    private int _dropped;
    private bool _disposed;

    public AnalyticsFileSink(AnalyticsFileOptions options, AnalyticsUploader? uploader = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _uploader = uploader;
        _json = new Utf8JsonWriter(_line, AnalyticsJson.WriterOptions);
        _queue = Channel.CreateBounded<AnalyticsRecord>(new BoundedChannelOptions(options.QueueCapacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>Records dropped because the queue was full.</summary>
    public int DroppedCount => Volatile.Read(ref _dropped);

    public string Directory => _options.Directory;

    /// <summary>Queues an event; the sink owns <paramref name="properties"/> from here on. Any thread.</summary>
    public void WriteEvent(string name, EventProperties properties, DateTime utcTime) =>
        Enqueue(new AnalyticsRecord(AnalyticsRecordKind.Event, name, properties, utcTime));

    /// <summary>Queues a user property (a one-entry map); the sink owns <paramref name="property"/> from here on. Any thread.</summary>
    public void WriteUserProperty(string key, EventProperties property, DateTime utcTime) =>
        Enqueue(new AnalyticsRecord(AnalyticsRecordKind.UserProperty, key, property, utcTime));

    /// <summary>Completes once every record queued before it is on disk (true), or false when the sink is closing.</summary>
    public Task<bool> FlushAsync()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new AnalyticsRecord(AnalyticsRecordKind.Flush, "", null, default, done)))
        {
            // Full or closed: the flush waits its turn off the caller's thread rather than being lost.
            _ = _queue.Writer.WriteAsync(new AnalyticsRecord(AnalyticsRecordKind.Flush, "", null, default, done)).AsTask()
                .ContinueWith(t => done.TrySetResult(false), TaskContinuationOptions.NotOnRanToCompletion);
        }

        Wake();
        return done.Task;
    }

    /// <summary>Writes what is queued (waiting a short while for it), closes the file and the uploader.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(2));

    /// <summary>Writes what is queued (waiting up to <paramref name="timeout"/>), closes the file and the uploader.</summary>
    public void Close(TimeSpan timeout)
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _queue.Writer.TryComplete();
        Wake();
        try
        {
            _writer.Wait(timeout);
        }
        catch (AggregateException exception)
        {
            Log.Warning("Analytics writer stopped: " + exception.InnerException?.Message);
        }

        _uploader?.Dispose();
    }

    private void Enqueue(in AnalyticsRecord record)
    {
        if (!_queue.Writer.TryWrite(record))
        {
            Interlocked.Increment(ref _dropped);
            record.Properties?.Release();
            return;
        }

        // A burst half fills the queue: the writer comes now rather than at its next look.
        if (Interlocked.Increment(ref _sinceWake) == _options.QueueCapacity / 2)
        {
            Wake();
        }
    }

    private void Wake()
    {
        Volatile.Write(ref _sinceWake, 0);
        try
        {
            _wake.Release();
        }
        catch (ObjectDisposedException)
        {
            // Closed meanwhile; the final drain takes the record.
        }
    }

    // The writer looks at the queue on its own schedule rather than being woken for each record:
    // waking a parked thread is a system call, and it would land on the main thread with every event.
    private async Task WriteLoopAsync()
    {
        try
        {
            while (true)
            {
                DrainQueue();
                if (_queue.Reader.Completion.IsCompleted)
                {
                    return;
                }

                await _wake.WaitAsync(_options.WriteInterval).ConfigureAwait(false);
            }
        }
        finally
        {
            _file?.Dispose();
            _file = null;
            _json.Dispose();
        }
    }

    private void DrainQueue()
    {
        List<TaskCompletionSource<bool>>? flushes = null;
        while (_queue.Reader.TryRead(out var record))
        {
            if (record.Kind == AnalyticsRecordKind.Flush)
            {
                (flushes ??= []).Add(record.FlushDone!);
                continue;
            }

            WriteRecord(record);
        }

        _file?.Flush();
        if (flushes is not null)
        {
            foreach (var flush in flushes)
            {
                flush.TrySetResult(true);
            }
        }
    }

    private void WriteRecord(in AnalyticsRecord record)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("time", record.UtcTime);
        _json.WriteNumber("seq", ++_sequence);
        if (record.Kind == AnalyticsRecordKind.Event)
        {
            _json.WriteString("event", record.Name);
        }
        else
        {
            _json.WriteString("property", record.Name);
        }

        _json.WritePropertyName("properties");
        if (record.Properties is { } properties)
        {
            AnalyticsJson.WriteObject(_json, properties);
            properties.Release();
        }
        else
        {
            _json.WriteStartObject();
            _json.WriteEndObject();
        }

        _json.WriteEndObject();
        _json.Flush();

        var line = _line.WrittenSpan;
        try
        {
            var file = FileFor(record.UtcTime, line.Length + 1);
            file.Write(line);
            file.Write(s_newLine);
        }
        catch (IOException exception)
        {
            // A full or locked disk loses lines, never the game; the upload still gets them.
            Log.Warning("Analytics line not written: " + exception.Message);
        }
        catch (UnauthorizedAccessException exception)
        {
            Log.Warning("Analytics line not written: " + exception.Message);
        }

        _uploader?.Enqueue(line.ToArray());
    }

    private FileStream FileFor(DateTime utcTime, int lineBytes)
    {
        var day = utcTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (_file is not null && day == _fileDay && _file.Length + lineBytes <= _options.MaxFileBytes)
        {
            return _file;
        }

        _file?.Dispose();
        _file = null;
        System.IO.Directory.CreateDirectory(_options.Directory);
        var path = PathOf(day);
        if (File.Exists(path) && new FileInfo(path).Length + lineBytes > _options.MaxFileBytes)
        {
            SetAside(path);
        }

        _fileDay = day;
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        TrimOldest(path);
        return _file;
    }

    // Oldest first: by day, and within a day the set-aside files by number before the day's own file.
    private static (string Day, int Number) AgeKey(string name)
    {
        var stem = name[FilePrefix.Length..^FileExtension.Length];
        var dot = stem.IndexOf('.', StringComparison.Ordinal);
        return dot < 0
            ? (stem, int.MaxValue)
            : (stem[..dot], int.TryParse(stem[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0);
    }

    private string PathOf(string day) => Path.Combine(_options.Directory, FilePrefix + day + FileExtension);

    // A full day's file becomes events-YYYYMMDD.N.jsonl, N one past the highest kept, so numbers keep
    // their age order even after older ones rotated out, and the day's own name holds its latest lines.
    private static void SetAside(string path)
    {
        var name = Path.GetFileName(path);
        var day = AgeKey(name).Day;
        var highest = new DirectoryInfo(Path.GetDirectoryName(path)!).GetFiles(FilePrefix + day + ".*" + FileExtension)
            .Select(file => AgeKey(file.Name))
            .Where(key => key.Number != int.MaxValue)
            .Select(key => key.Number)
            .DefaultIfEmpty(0)
            .Max();
        var next = (highest + 1).ToString(CultureInfo.InvariantCulture);
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, FilePrefix + day + "." + next + FileExtension));
    }

    // The files other than the one being written stay within what is left of the cap once that one is
    // full, so the folder as a whole never holds more than the cap.
    private void TrimOldest(string current)
    {
        var others = new DirectoryInfo(_options.Directory).GetFiles(FilePrefix + "*" + FileExtension)
            .Where(file => !string.Equals(file.FullName, Path.GetFullPath(current), StringComparison.Ordinal))
            .OrderBy(file => AgeKey(file.Name).Day, StringComparer.Ordinal)
            .ThenBy(file => AgeKey(file.Name).Number)
            .ToList();
        var budget = _options.MaxTotalBytes - _options.MaxFileBytes;
        var total = others.Sum(file => file.Length);
        foreach (var file in others)
        {
            if (total <= budget)
            {
                break;
            }

            try
            {
                total -= file.Length;
                file.Delete();
            }
            catch (IOException exception)
            {
                Log.Warning("Old analytics file not removed: " + exception.Message);
            }
        }
    }
}
