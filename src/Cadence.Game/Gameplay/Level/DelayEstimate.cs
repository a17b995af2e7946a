namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// What a round of tapping along says about the player's delay: every tap's offset from its beat in
/// the order tapped, which of them were kept, and, with enough kept, the delay to set.
/// </summary>
/// <param name="OffsetsMs">Each tap's offset from its beat, in milliseconds; positive is late.</param>
/// <param name="Kept">Per tap, whether it counted (not an outlier).</param>
/// <param name="MedianMs">Median of the kept offsets; 0 when none were kept.</param>
/// <param name="SpreadMs">Standard deviation of the kept offsets; 0 with fewer than two.</param>
/// <param name="SuggestedDelayMs">The delay setting that puts this player's taps on the notes, or null with too few kept taps.</param>
public sealed record DelayEstimate(
    IReadOnlyList<double> OffsetsMs,
    IReadOnlyList<bool> Kept,
    double MedianMs,
    double SpreadMs,
    int? SuggestedDelayMs)
{
    public int Used => Kept.Count(k => k);

    public int Rejected => Kept.Count - Used;

    public bool IsEnough => SuggestedDelayMs is not null;
}

/// <summary>
/// Turns tap offsets into a delay setting. A tap further than <see cref="LimitMs"/> from its beat is
/// not an attempt at it; of the rest, one more than <see cref="MadLimit"/> median absolute
/// deviations from their median is a slip. The median of what remains, rounded to
/// <see cref="StepMs"/>, is the suggestion.
/// </summary>
/// <remarks>
/// Why the suggestion is the median itself, with its sign: the level starts the song
/// <c>DelayTime</c> ms early, so at level time t the player hears the song at
/// t − lead-in + DelayTime, while a note with its onset at song time s is on the hit point at level
/// time lead-in + s. A player who taps b ms after they hear a beat taps a note at
/// lead-in + s − DelayTime + b, which is on the hit point exactly when DelayTime = b. So a player who
/// taps 40 ms late needs a delay of +40 ms: the song comes 40 ms sooner, and their late tap lands.
/// </remarks>
public static class DelayEstimator
{
    /// <summary>Fewer kept taps than this say too little to suggest anything.</summary>
    public const int MinimumTaps = 12;

    public const double LimitMs = 150;

    public const double MadLimit = 3;

    public const int StepMs = 10;

    // Frame-locked taps can mostly land on one value; a deviation of zero would then call a tap one
    // frame away a slip. Nobody taps steadier than this, so taps within three times it always count.
    private const double MadFloorMs = 10;

    public static DelayEstimate Estimate(IReadOnlyList<double> offsetsMs)
    {
        ArgumentNullException.ThrowIfNull(offsetsMs);
        var kept = new bool[offsetsMs.Count];
        var near = new List<double>();
        for (var i = 0; i < offsetsMs.Count; i++)
        {
            if (Math.Abs(offsetsMs[i]) <= LimitMs)
            {
                near.Add(offsetsMs[i]);
            }
        }

        var centre = Median(near);
        var deviations = near.Select(x => Math.Abs(x - centre)).ToList();
        var limit = MadLimit * Math.Max(Median(deviations), MadFloorMs);
        var used = new List<double>();
        for (var i = 0; i < offsetsMs.Count; i++)
        {
            var x = offsetsMs[i];
            kept[i] = Math.Abs(x) <= LimitMs && Math.Abs(x - centre) <= limit;
            if (kept[i])
            {
                used.Add(x);
            }
        }

        var median = Median(used);
        int? suggestion = used.Count >= MinimumTaps ? RoundToStep(median) : null;
        return new DelayEstimate([.. offsetsMs], kept, median, Spread(used), suggestion);
    }

    /// <summary>To the nearest <see cref="StepMs"/>, halves away from zero, so early and late players are treated alike.</summary>
    public static int RoundToStep(double ms) => (int)(Math.Round(ms / StepMs, MidpointRounding.AwayFromZero) * StepMs);

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static double Spread(List<double> values)
    {
        if (values.Count < 2)
        {
            return 0;
        }

        var mean = values.Average();
        return Math.Sqrt(values.Sum(x => (x - mean) * (x - mean)) / (values.Count - 1));
    }
}
