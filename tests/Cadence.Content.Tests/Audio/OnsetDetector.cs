namespace Cadence.Content.Tests.Audio;

/// <summary>
/// Finds where new sounds start in a stereo mix, from the audio alone: the mix is summed to mono,
/// its energy taken in half-millisecond frames both as it is (for drums and low notes) and
/// differenced (which lifts the bright edge every attack has), and an onset is a frame where
/// either energy jumps well above the frames just before it.
/// </summary>
internal static class OnsetDetector
{
    public const int Hop = 24;
    private const int LookBackFrom = 3;
    private const int LookBackTo = 40;
    private const double Rise = 1.6;
    private const int BackTrack = 8;

    /// <summary>The first sample of every frame where a sound starts, in order.</summary>
    public static List<long> Onsets(float[] interleaved)
    {
        var frames = interleaved.Length / 2 / Hop;
        var edges = new double[frames];
        var levels = new double[frames];
        var previous = 0.0;
        for (var f = 0; f < frames; f++)
        {
            double edge = 0, level = 0;
            for (var i = f * Hop; i < (f + 1) * Hop; i++)
            {
                var mono = (double)interleaved[2 * i] + interleaved[(2 * i) + 1];
                edge += (mono - previous) * (mono - previous);
                level += mono * mono;
                previous = mono;
            }

            edges[f] = edge / Hop;
            levels[f] = level / Hop;
        }

        var rising = Rising(edges);
        var louder = Rising(levels);
        var onsets = new List<long>();
        for (var f = 0; f < frames; f++)
        {
            if (rising[f] || louder[f])
            {
                onsets.Add((long)f * Hop);
            }
        }

        return onsets;
    }

    private static bool[] Rising(double[] energy)
    {
        var floor = energy.Max() * 1e-5;
        var rising = new bool[energy.Length];
        for (var f = LookBackTo; f < energy.Length; f++)
        {
            var window = 0.0;
            for (var k = f - LookBackTo; k <= f - LookBackFrom; k++)
            {
                window += energy[k];
            }

            var background = window / (LookBackTo - LookBackFrom + 1);
            if (energy[f] > floor && energy[f] > Rise * background)
            {
                // A rise found late is traced back to where the energy began to climb, as far as
                // a slow attack can take: that frame is where the sound starts.
                var start = f;
                while (start > f - BackTrack && energy[start - 1] < energy[start])
                {
                    start--;
                }

                rising[start] = true;
                rising[f] = true;
            }
        }

        return rising;
    }

    /// <summary>The distance from <paramref name="sample"/> to the nearest onset, in samples.</summary>
    public static long DistanceToNearest(List<long> sortedOnsets, long sample)
    {
        var at = sortedOnsets.BinarySearch(sample);
        if (at >= 0)
        {
            return 0;
        }

        at = ~at;
        var best = long.MaxValue;
        if (at < sortedOnsets.Count)
        {
            best = sortedOnsets[at] - sample;
        }

        if (at > 0)
        {
            best = Math.Min(best, sample - sortedOnsets[at - 1]);
        }

        return best;
    }
}
