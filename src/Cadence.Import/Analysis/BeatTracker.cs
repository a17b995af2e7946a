namespace Cadence.Import.Analysis;

/// <summary>
/// Beat times by dynamic programming: the best chain of beats scores the onset strength at each beat
/// less a penalty for every gap that strays from the tempo's period (squared log of the ratio), so
/// the chain follows the music's accents but keeps its pulse through quiet bars.
/// </summary>
internal static class BeatTracker
{
    /// <summary>How hard a gap off the period is punished against the strength gained by it.</summary>
    public const double Tightness = 400;

    /// <summary>Beat frames in order.</summary>
    public static List<int> Track(OnsetStrength strength, double periodFrames, CancellationToken cancellation)
    {
        var values = strength.Values;
        var count = values.Length;
        if (count == 0)
        {
            return [];
        }

        var scale = Math.Sqrt(values.Average(v => v * v));
        var onset = values.Select(v => scale > 0 ? v / scale : 0).ToArray();
        var score = new double[count];
        var from = new int[count];
        var low = (int)Math.Round(periodFrames / 2);
        var high = (int)Math.Round(periodFrames * 2);
        var penalty = new double[high + 1];
        for (var gap = Math.Max(1, low); gap <= high; gap++)
        {
            var ratio = Math.Log(gap / periodFrames);
            penalty[gap] = Tightness * ratio * ratio;
        }

        for (var t = 0; t < count; t++)
        {
            if ((t & 8191) == 0)
            {
                cancellation.ThrowIfCancellationRequested();
            }

            var best = 0.0;
            var bestFrom = -1;
            for (var gap = Math.Max(1, low); gap <= high && gap <= t; gap++)
            {
                var candidate = score[t - gap] - penalty[gap];
                if (candidate > best || bestFrom < 0)
                {
                    best = candidate;
                    bestFrom = t - gap;
                }
            }

            // A chain may start anywhere; starting afresh beats carrying a negative score.
            if (bestFrom >= 0 && best < 0)
            {
                best = 0;
                bestFrom = -1;
            }

            score[t] = onset[t] + best;
            from[t] = bestFrom;
        }

        // The chain ends at the best-scoring frame of the last period.
        var end = count - 1;
        var period = (int)Math.Ceiling(periodFrames);
        for (var t = Math.Max(0, count - period); t < count; t++)
        {
            if (score[t] > score[end])
            {
                end = t;
            }
        }

        var beats = new List<int>();
        for (var t = end; t >= 0; t = from[t])
        {
            beats.Add(t);
        }

        beats.Reverse();
        return beats;
    }

    /// <summary>
    /// The tempo a run of beats keeps: each beat numbered by how many periods it lies after the first
    /// (so a skipped beat does not bend the count), then the slope of a straight line through their
    /// times, which over a whole song is far finer than one frame. Null for fewer than four beats.
    /// </summary>
    public static double? Bpm(IReadOnlyList<int> beats, double periodFrames, double framesPerSecond)
    {
        if (beats.Count < 4 || periodFrames <= 0)
        {
            return null;
        }

        var period = periodFrames;
        for (var pass = 0; pass < 2; pass++)
        {
            double n = beats.Count, sumX = 0, sumY = 0, sumXx = 0, sumXy = 0;
            for (var i = 0; i < beats.Count; i++)
            {
                double x = Math.Round((beats[i] - beats[0]) / period);
                sumX += x;
                sumY += beats[i];
                sumXx += x * x;
                sumXy += x * beats[i];
            }

            var denominator = (n * sumXx) - (sumX * sumX);
            if (denominator <= 0)
            {
                return null;
            }

            var slope = ((n * sumXy) - (sumX * sumY)) / denominator;
            if (slope <= 0)
            {
                return null;
            }

            period = slope;
        }

        return 60 * framesPerSecond / period;
    }
}
