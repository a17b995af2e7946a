using System.Collections.Concurrent;

namespace Cadence.Services.Admin.Page;

/// <summary>
/// Failed sign-ins per address in fixed windows of the server's clock: an address that failed
/// <c>limit</c> times is refused, even with the right token, until the window ends. Only failures
/// count, so a studio signing in often is never held up. Addresses of past windows are let go once
/// many are held, so the table stays small.
/// </summary>
public sealed class FailedAttempts(TimeProvider clock, TimeSpan window, int limit, int maxKeys = 100_000)
{
    private readonly ConcurrentDictionary<string, Counter> _failures = new(StringComparer.Ordinal);

    public bool IsBlocked(string address) =>
        _failures.TryGetValue(address, out var counter) && counter.CountIn(Now()) >= limit;

    public void Failed(string address)
    {
        var now = Now();
        if (_failures.Count >= maxKeys)
        {
            foreach (var (stale, counter) in _failures)
            {
                if (counter.CountIn(now) == 0)
                {
                    _failures.TryRemove(stale, out _);
                }
            }
        }

        _failures.GetOrAdd(address, static _ => new Counter()).Add(now);
    }

    private long Now() => clock.GetUtcNow().UtcTicks / window.Ticks;

    private sealed class Counter
    {
        private readonly Lock _gate = new();
        private long _window = -1;
        private int _count;

        public int CountIn(long window)
        {
            lock (_gate)
            {
                return _window == window ? _count : 0;
            }
        }

        public void Add(long window)
        {
            lock (_gate)
            {
                if (_window != window)
                {
                    (_window, _count) = (window, 0);
                }

                _count++;
            }
        }
    }
}
