namespace Cadence.Engine.Diagnostics;

/// <summary>
/// Keeps the last <see cref="Capacity"/> messages in a fixed ring, for a crash report to quote what
/// led up to it. Writing copies into the ring and allocates nothing. Safe to use from any thread.
/// </summary>
public sealed class RecentLogSink : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly Lock _gate = new();
    private readonly LogEntry[] _ring;
    private int _next;
    private int _count;

    public RecentLogSink(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ring = new LogEntry[capacity];
    }

    public int Capacity => _ring.Length;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % _ring.Length;
            _count = Math.Min(_count + 1, _ring.Length);
        }
    }

    /// <summary>The messages kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (_gate)
        {
            var entries = new LogEntry[_count];
            var first = (_next - _count + _ring.Length) % _ring.Length;
            for (var i = 0; i < _count; i++)
            {
                entries[i] = _ring[(first + i) % _ring.Length];
            }

            return entries;
        }
    }
}
