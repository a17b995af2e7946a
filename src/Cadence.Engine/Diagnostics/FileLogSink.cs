using System.Globalization;
using System.Text;

namespace Cadence.Engine.Diagnostics;

/// <summary>
/// Appends messages to a log file, one line each with its UTC time and kind, while the game runs. A
/// writer only puts the message in a fixed ring, so no thread waits for the disk and none allocates;
/// a background thread writes the ring out every <see cref="DefaultInterval"/>, and at once after a
/// warning or worse, so a crash or a kill leaves the log on disk. When messages come faster than the
/// disk takes them, the oldest queued ones give way and the file says how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Longest a message waits in memory before it is written.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMilliseconds(200);

    /// <summary>Messages the ring holds before the oldest give way.</summary>
    public const int DefaultCapacity = 8192;

    private readonly Lock _queueGate = new();
    private readonly Lock _fileGate = new();
    private readonly LogEntry[] _ring;
    private readonly LogEntry[] _batch;
    private readonly StreamWriter _writer;
    private readonly AutoResetEvent _wake = new(false);
    private readonly TimeSpan _interval;
    private readonly Thread? _thread;
    private int _head;
    private int _count;
    private long _dropped;
    private volatile bool _stopping;
    private bool _disposed;

    /// <summary>Opens <paramref name="path"/>; an existing file is kept as "name.previous.log".</summary>
    public FileLogSink(string path)
        : this(path, DefaultCapacity, DefaultInterval, background: true)
    {
    }

    /// <param name="background">False leaves the writing to <see cref="Flush"/> alone (tests that need the ring to fill).</param>
    internal FileLogSink(string path, int capacity, TimeSpan interval, bool background)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Path = path;
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        KeepPrevious(path);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        _ring = new LogEntry[capacity];
        _batch = new LogEntry[capacity];
        _interval = interval;
        if (background)
        {
            _thread = new Thread(WriteLoop) { IsBackground = true, Name = "Cadence log writer" };
            _thread.Start();
        }
    }

    public string Path { get; }

    /// <summary>
    /// Renames the last run's log to "name.previous.log". No log yet is no error, and neither is one
    /// that another process renamed between a look and the rename: the check and the move are one step.
    /// </summary>
    internal static void KeepPrevious(string path)
    {
        try
        {
            File.Move(path, System.IO.Path.ChangeExtension(path, ".previous.log"), overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // Nothing to keep at the moment of the rename (whatever the look before it said).
        }
    }

    /// <summary>Raised on the writing thread after a batch of lines has reached the file, with how many.</summary>
    public event Action<int>? Wrote;

    public void Write(in LogEntry entry)
    {
        lock (_queueGate)
        {
            if (_count == _ring.Length)
            {
                _head = (_head + 1) % _ring.Length;
                _count--;
                _dropped++;
            }

            _ring[(_head + _count) % _ring.Length] = entry;
            _count++;
        }

        if (entry.Type >= LogType.Warning)
        {
            _wake.Set();
        }
    }

    /// <summary>Writes every message queued so far to the file before it returns (at exit, after a crash).</summary>
    public void Flush()
    {
        lock (_fileGate)
        {
            if (!_disposed)
            {
                Drain();
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join();
        lock (_fileGate)
        {
            if (_disposed)
            {
                return;
            }

            Drain();
            _disposed = true;
            _writer.Dispose();
        }

        _wake.Dispose();
    }

    private void WriteLoop()
    {
        while (!_stopping)
        {
            _wake.WaitOne(_interval);
            try
            {
                Flush();
            }
            catch (IOException)
            {
                // A full or vanished disk must not end the game: that batch is lost, and the next one tries again.
            }
        }
    }

    // Under the file gate: takes what the ring holds and writes it, so the writers wait only for a copy.
    private void Drain()
    {
        int taken;
        long dropped;
        lock (_queueGate)
        {
            taken = _count;
            for (var i = 0; i < taken; i++)
            {
                _batch[i] = _ring[(_head + i) % _ring.Length];
                _ring[(_head + i) % _ring.Length] = default;
            }

            _head = 0;
            _count = 0;
            dropped = _dropped;
            _dropped = 0;
        }

        if (taken == 0 && dropped == 0)
        {
            return;
        }

        if (dropped > 0)
        {
            var first = taken > 0 ? _batch[0].UtcTime : DateTime.SpecifyKind(default, DateTimeKind.Utc);
            WriteLine(new LogEntry(LogType.Warning, $"{dropped} earlier log lines were dropped: they came faster than the disk took them.", first));
        }

        for (var i = 0; i < taken; i++)
        {
            WriteLine(_batch[i]);
            _batch[i] = default;
        }

        _writer.Flush();
        Wrote?.Invoke(taken);
    }

    private void WriteLine(in LogEntry entry)
    {
        _writer.Write(entry.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        _writer.Write(" [");
        _writer.Write(Log.Label(entry.Type));
        _writer.Write("] ");
        _writer.WriteLine(entry.Message);
    }
}
