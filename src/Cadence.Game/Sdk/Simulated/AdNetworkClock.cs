using System.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>The time the house-ad network's loads wait on. Tests give it a clock they move by hand.</summary>
public interface IAdNetworkClock
{
    /// <summary>Seconds since some fixed moment.</summary>
    double Now { get; }

    /// <summary>How long the network's thread may sleep for work due in <paramref name="seconds"/>; infinite for a clock that only moves when told.</summary>
    TimeSpan SleepFor(double seconds);

    /// <summary>Called whenever the clock moves other than by itself, so a sleeping network looks again.</summary>
    event Action? Moved;
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemAdClock : IAdNetworkClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public TimeSpan SleepFor(double seconds) => TimeSpan.FromSeconds(Math.Clamp(seconds, 0.001, 60));

    public event Action? Moved
    {
        add { }
        remove { }
    }
}

/// <summary>A clock that stands still until it is moved: load delays pass when a test says so.</summary>
public sealed class ManualAdClock : IAdNetworkClock
{
    private long _ticks;

    public double Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks)).TotalSeconds;

    public TimeSpan SleepFor(double seconds) => Timeout.InfiniteTimeSpan;

    public event Action? Moved;

    public void Advance(double seconds)
    {
        Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);
        Moved?.Invoke();
    }
}
