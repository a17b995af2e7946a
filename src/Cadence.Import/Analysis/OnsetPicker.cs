namespace Cadence.Import.Analysis;

/// <summary>
/// Picks onsets from the strength curve: a frame that is the highest around it and stands above the
/// local average by a margin in multiples of the strength's median over the few seconds around it
/// (what the noise and the steady parts of the music give, which an onset must clear whatever the
/// mix), no closer than a minimum gap to the last pick. Each is then placed on the sample where the
/// signal's energy jumps.
/// </summary>
internal static class OnsetPicker
{
    /// <summary>Frames each side a peak must top: 15 ms at 5 ms frames.</summary>
    public const int PeakRadius = 3;

    /// <summary>Frames each side the local average spans: 100 ms.</summary>
    public const int AverageRadius = 20;

    /// <summary>
    /// How far above the local average a peak must rise, in multiples of the median around it. Low
    /// enough for the softer notes of a plucked arpeggio; what it lets through from noise is far weaker
    /// than the song's typical onset, which the charting leaves alone.
    /// </summary>
    public const double Delta = 2.5;

    /// <summary>The median is taken over blocks of 250 ms ...</summary>
    public const int MedianBlock = 50;

    /// <summary>... this many each side: three seconds in all.</summary>
    public const int MedianBlocks = 6;

    /// <summary>Two onsets closer than this are one: 30 ms.</summary>
    public const double MinGapSeconds = 0.03;

    /// <summary>
    /// How far above the local average a faint onset rises: enough to keep a forbidden note away, too
    /// little to tap. Its median is never taken below a share of the whole song's mean strength, so
    /// the hiss of a quiet bar, measured against itself, does not count as music.
    /// </summary>
    public const double FaintDelta = 2;

    public const double FaintSongShare = 0.5;

    public static List<Onset> Pick(OnsetStrength strength, float[] stereo, CancellationToken cancellation) =>
        Pick(strength, stereo, Delta, faint: false, cancellation);

    /// <summary>Onsets down to <paramref name="delta"/>; faint ones stay at the frames' resolution and are held to the song's median.</summary>
    public static List<Onset> Pick(OnsetStrength strength, float[] stereo, double delta, bool faint, CancellationToken cancellation)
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

        var medians = BlockMedians(values);
        var songFloor = faint ? FaintSongShare * mean : 0;
        var gap = (int)Math.Ceiling(MinGapSeconds * strength.FramesPerSecond);
        var onsets = new List<Onset>();
        var last = int.MinValue / 2;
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
            var floor = Math.Max(Math.Max(medians[f / MedianBlock], songFloor), 1e-3 * mean);
            if (salience < delta * floor)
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

        for (var i = 0; i < onsets.Count && !faint; i++)
        {
            var earliest = i == 0 ? 0 : onsets[i - 1].Sample;
            onsets[i] = onsets[i] with { Sample = OnsetRefiner.Refine(stereo, strength.SampleRate, onsets[i].Sample, earliest) };
        }

        return onsets;
    }

    private static double[] BlockMedians(double[] values)
    {
        var blocks = (values.Length + MedianBlock - 1) / MedianBlock;
        var medians = new double[blocks];
        var window = new List<double>();
        for (var b = 0; b < blocks; b++)
        {
            var low = Math.Max(0, (b - MedianBlocks) * MedianBlock);
            var high = Math.Min(values.Length, (b + MedianBlocks + 1) * MedianBlock);
            window.Clear();
            for (var i = low; i < high; i++)
            {
                window.Add(values[i]);
            }

            window.Sort();
            medians[b] = window[window.Count / 2];
        }

        return medians;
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
