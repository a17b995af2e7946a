namespace Cadence.Import.Analysis;

/// <summary>
/// Picks onsets from the strength curve: a frame that is the highest around it and stands above the
/// local average by a margin that scales with the song's own typical strength, no closer than a
/// minimum gap to the last pick. Each is then placed on the sample where the signal's energy jumps.
/// </summary>
internal static class OnsetPicker
{
    /// <summary>Frames each side a peak must top: 15 ms at 5 ms frames.</summary>
    public const int PeakRadius = 3;

    /// <summary>Frames each side the local average spans: 100 ms.</summary>
    public const int AverageRadius = 20;

    /// <summary>How far above the local average a peak must rise, in multiples of the song's mean strength.</summary>
    public const double Delta = 0.35;

    /// <summary>Two onsets closer than this are one: 30 ms.</summary>
    public const double MinGapSeconds = 0.03;

    public static List<Onset> Pick(OnsetStrength strength, float[] stereo, CancellationToken cancellation)
    {
        var values = strength.Values;
        var mean = values.Length == 0 ? 0 : values.Average();
        if (mean <= 0)
        {
            return [];
        }

        var prefix = new double[values.Length + 1];
        for (var i = 0; i < values.Length; i++)
        {
            prefix[i + 1] = prefix[i] + values[i];
        }

        var gap = (int)Math.Ceiling(MinGapSeconds * strength.FramesPerSecond);
        var onsets = new List<Onset>();
        var last = int.MinValue;
        for (var f = 0; f < values.Length; f++)
        {
            if ((f & 4095) == 0)
            {
                cancellation.ThrowIfCancellationRequested();
            }

            if (!IsPeak(values, f))
            {
                continue;
            }

            var low = Math.Max(0, f - AverageRadius);
            var high = Math.Min(values.Length, f + AverageRadius + 1);
            var local = (prefix[high] - prefix[low]) / (high - low);
            var salience = values[f] - local;
            if (salience < Delta * mean)
            {
                continue;
            }

            if (f - last < gap)
            {
                if (onsets.Count > 0 && salience / mean > onsets[^1].Strength)
                {
                    onsets[^1] = new Onset(strength.SampleOf(f), salience / mean);
                    last = f;
                }

                continue;
            }

            onsets.Add(new Onset(strength.SampleOf(f), salience / mean));
            last = f;
        }

        for (var i = 0; i < onsets.Count; i++)
        {
            var earliest = i == 0 ? 0 : onsets[i - 1].Sample;
            onsets[i] = onsets[i] with { Sample = OnsetRefiner.Refine(stereo, strength.SampleRate, onsets[i].Sample, earliest) };
        }

        return onsets;
    }

    private static bool IsPeak(double[] values, int f)
    {
        var value = values[f];
        if (value <= 0)
        {
            return false;
        }

        for (var k = Math.Max(0, f - PeakRadius); k <= Math.Min(values.Length - 1, f + PeakRadius); k++)
        {
            // Ties go to the earliest frame, so a flat top gives one peak.
            if (values[k] > value || (k < f && values[k] == value))
            {
                return false;
            }
        }

        return true;
    }
}
