namespace Cadence.Engine.Timing;

/// <summary>
/// The last few frame intervals, for a live read-out that follows what the frames do now. It keeps
/// a fixed ring and sorts into a buffer of its own, so reading it every frame allocates nothing.
/// </summary>
public sealed class RecentFrameTimes
{
    private readonly double[] _ring;
    private readonly double[] _sorted;
    private int _next;

    /// <param name="capacity">How many of the latest intervals count.</param>
    public RecentFrameTimes(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ring = new double[capacity];
        _sorted = new double[capacity];
    }

    /// <summary>Intervals held now, up to the capacity.</summary>
    public int Count { get; private set; }

    public void Record(double seconds)
    {
        _ring[_next] = seconds;
        _next = (_next + 1) % _ring.Length;
        Count = Math.Min(Count + 1, _ring.Length);
    }

    /// <summary>Median and 99th percentile (nearest rank) of the intervals held, in milliseconds; zeros when there are none.</summary>
    public (double MedianMs, double P99Ms) Percentiles()
    {
        if (Count == 0)
        {
            return (0, 0);
        }

        var held = _sorted.AsSpan(0, Count);
        _ring.AsSpan(0, Count).CopyTo(held);
        held.Sort();
        return (1000.0 * held[RankIndex(0.5)], 1000.0 * held[RankIndex(0.99)]);
    }

    /// <summary>Frames per second over the intervals held; 0 when there are none.</summary>
    public double FramesPerSecond()
    {
        double total = 0;
        for (var i = 0; i < Count; i++)
        {
            total += _ring[i];
        }

        return total > 0 ? Count / total : 0;
    }

    private int RankIndex(double fraction) => Math.Max(1, (int)Math.Ceiling(fraction * Count)) - 1;
}
