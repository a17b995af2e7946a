using System.Collections.Concurrent;

namespace Cadence.Services.Http;

/// <summary>
/// At most a number of requests per key (a device number, an address) in each fixed window of the
/// server's clock. Keys of past windows are let go once many keys are held, so the table stays small.
/// </summary>
public sealed class WindowLimiter(TimeProvider clock, TimeSpan window, int limit, int maxKeys = 100_000)
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);

    /// <summary>Counts one request of <paramref name="key"/>; false when its window is full already.</summary>
    public bool TryAcquire(string key)
    {
        if (limit <= 0)
        {
            return true;
        }

        var now = clock.GetUtcNow().UtcTicks / window.Ticks;
        if (_counters.Count >= maxKeys)
        {
            foreach (var (stale, counter) in _counters)
            {
                if (counter.Window != now)
                {
                    _counters.TryRemove(stale, out _);
                }
            }
        }

        var entry = _counters.GetOrAdd(key, static (_, at) => new Counter(at), now);
        lock (entry)
        {
            if (entry.Window != now)
            {
                entry.Window = now;
                entry.Count = 0;
            }

            if (entry.Count >= limit)
            {
                return false;
            }

            entry.Count++;
            return true;
        }
    }

    private sealed class Counter(long window)
    {
        public long Window = window;
        public int Count;
    }
}
