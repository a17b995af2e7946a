namespace Cadence.Engine.Diagnostics;

/// <summary>Writes messages to standard error (warnings and worse) and standard output (the rest).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Type >= LogType.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"[{Log.Label(entry.Type)}] {entry.Message}");
    }
}

/// <summary>Keeps messages in memory; tests and the debug console read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }
}

