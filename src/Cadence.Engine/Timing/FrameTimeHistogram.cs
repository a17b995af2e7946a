namespace Cadence.Engine.Timing;

/// <summary>
/// Every frame interval of a run, kept as counts in 10 µs bins up to 100 ms (longer ones share a
/// last bin), so a run of any length is summarized without keeping its frames or allocating as it
/// goes. Percentiles are exact to a bin, clamped to the shortest and longest interval seen, so a
/// run of equal frames reports that interval exactly.
/// </summary>
public sealed class FrameTimeHistogram
{
    public const double BinMilliseconds = 0.01;
    private const int MeasuredBins = 10_000;

    private readonly long[] _bins = new long[MeasuredBins + 1];
    private double _minMs = double.PositiveInfinity;
    private double _maxMs;

    /// <summary>Intervals recorded so far.</summary>
    public long Count { get; private set; }

    /// <summary>The intervals recorded so far added up, in seconds.</summary>
    public double TotalSeconds { get; private set; }

    /// <summary>Counts one frame that lasted <paramref name="seconds"/>.</summary>
    public void Record(double seconds)
    {
        var ms = Math.Max(0, seconds * 1000.0);
        _bins[BinOf(ms)]++;
        Count++;
        TotalSeconds += Math.Max(0, seconds);
        _minMs = Math.Min(_minMs, ms);
        _maxMs = Math.Max(_maxMs, ms);
    }

    /// <summary>Forgets every interval.</summary>
    public void Clear()
    {
        Array.Clear(_bins);
        Count = 0;
        TotalSeconds = 0;
        _minMs = double.PositiveInfinity;
        _maxMs = 0;
    }

    /// <summary>
    /// The interval in milliseconds that <paramref name="fraction"/> of the frames stay within (the
    /// nearest rank); 0 with no frames.
    /// </summary>
    public double PercentileMs(double fraction)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fraction);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(fraction, 1.0);
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Max(1, (long)Math.Ceiling(fraction * Count));
        long seen = 0;
        for (var bin = 0; bin < _bins.Length; bin++)
        {
            seen += _bins[bin];
            if (seen >= rank)
            {
                var middle = bin == MeasuredBins ? _maxMs : (bin + 0.5) * BinMilliseconds;
                return Math.Clamp(middle, _minMs, _maxMs);
            }
        }

        return _maxMs;
    }

    /// <summary>Frames longer than <paramref name="milliseconds"/>, to the nearest bin.</summary>
    public long CountOver(double milliseconds)
    {
        if (milliseconds >= _maxMs)
        {
            return 0;
        }

        long over = 0;
        for (var bin = BinOf(milliseconds) + 1; bin < _bins.Length; bin++)
        {
            over += _bins[bin];
        }

        return over;
    }

    /// <summary>Median, 99th percentile, longest, and the frames late against <paramref name="targetFrameRate"/> (none when it is unlimited).</summary>
    public FrameTimeSummary Summarize(int targetFrameRate)
    {
        var late = targetFrameRate > 0 ? CountOver(FrameTimeSummary.LateFactor * 1000.0 / targetFrameRate) : 0;
        return new FrameTimeSummary(PercentileMs(0.5), PercentileMs(0.99), _maxMs, late, Count, TotalSeconds);
    }

    private static int BinOf(double ms) => (int)Math.Min(MeasuredBins, Math.Floor(ms / BinMilliseconds));
}
