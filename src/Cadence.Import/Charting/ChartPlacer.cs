using Cadence.Engine.Timeline;
using Cadence.Import.Analysis;

namespace Cadence.Import.Charting;

/// <summary>
/// Chooses the notes of an imported song. Regular notes go on the onsets that sit strongest in the
/// bar, as a player feels it: the downbeat (the beat of the four whose onsets are strongest), the
/// half bar, the other beats, the half-beats, then the rest; the onset's own strength decides within
/// each. The heaviest chain of them that keeps the level's density, with no two closer than the
/// minimum gap, is chosen over the whole song at once.
/// Forbidden notes go on beat and half-beat positions where the music is quiet: no onset, not even a
/// faint one, and no regular note within a quarter second.
/// </summary>
internal static class ChartPlacer
{
    /// <summary>How close to a beat an onset must be to count as on it.</summary>
    private const double OnBeatSeconds = 0.035;

    private const int BeatsPerBar = 4;

    /// <summary>How much an onset's own strength counts beside its place in the bar (a beat counts 1, a downbeat 2).</summary>
    private const double StrengthWeight = 2;

    /// <summary>
    /// An onset weaker than this share of the song's median onset is not worth a note whatever the
    /// count asks: a ringing tail after the last chord, a ghost of a pluck, a soft patter under the beat.
    /// </summary>
    private const double WeakestShare = 0.35;

    /// <summary>How far into the level's band, from its floor, the fewest notes a chart may have lie, so measuring a little differently still finds it in the band.</summary>
    private const double BandFloorMargin = 0.3;

    public static (List<long> Regular, List<long> Forbidden) Place(MusicAnalysis analysis, int level, int sampleRate, long songFrames)
    {
        var gap = (long)(ChartRules.MinimumGapSeconds * sampleRate);
        var warmup = (long)(ChartRules.WarmupSeconds * sampleRate);
        var grid = Grid(analysis.Beats, analysis.Onsets, sampleRate);
        var inSong = analysis.Onsets.Where(o => o.Sample >= warmup && o.Sample < songFrames).ToList();
        var typical = inSong.Count == 0 ? 0 : inSong.Select(o => o.Strength).Order().ElementAt(inSong.Count / 2);
        var playable = inSong.Where(o => o.Strength >= WeakestShare * typical).ToList();
        var loudest = playable.Count == 0 ? 1 : playable.Max(o => o.Strength);
        var candidates = playable
            .Select(o => (o.Sample, Weight: (Metre(grid, o.Sample, sampleRate) / 4) + (StrengthWeight * Math.Min(1, o.Strength / loudest))))
            .ToList();
        if (candidates.Count == 0)
        {
            return ([], []);
        }

        var span = (candidates[^1].Sample - candidates[0].Sample) / (double)sampleRate;
        var (low, high) = ChartRules.DensityBand(level);
        var target = Math.Max(1, (int)Math.Round(ChartRules.DensityCentre(level) * span));
        var fewest = Math.Min(target, (int)Math.Ceiling((low + (BandFloorMargin * (high - low))) * span));
        var regular = Chained(candidates, fewest, target, gap);
        var forbidden = Forbidden(analysis, [.. grid.Select(g => g.Sample)], regular, level, sampleRate);
        return (regular, forbidden);
    }

    /// <summary>Beats and the half-beats between them, each with how strongly it sits in the bar.</summary>
    private static List<(long Sample, double Metre)> Grid(IReadOnlyList<long> beats, IReadOnlyList<Onset> onsets, int sampleRate)
    {
        var downbeat = Downbeat(beats, onsets, sampleRate);
        var grid = new List<(long, double)>(beats.Count * 2);
        for (var i = 0; i < beats.Count; i++)
        {
            var inBar = ((i - downbeat) % BeatsPerBar + BeatsPerBar) % BeatsPerBar;
            grid.Add((beats[i], inBar == 0 ? 8 : inBar == BeatsPerBar / 2 ? 6 : 4));
            if (i + 1 < beats.Count)
            {
                grid.Add(((beats[i] + beats[i + 1]) / 2, 2));
            }
        }

        return grid;
    }

    /// <summary>Which of the first four beats starts the bars: the one whose every fourth beat carries the strongest onsets.</summary>
    private static int Downbeat(IReadOnlyList<long> beats, IReadOnlyList<Onset> onsets, int sampleRate)
    {
        var sums = new double[BeatsPerBar];
        var sorted = onsets.Select(o => o.Sample).ToList();
        for (var i = 0; i < beats.Count; i++)
        {
            var at = sorted.BinarySearch(beats[i]);
            at = at >= 0 ? at : ~at;
            for (var k = Math.Max(0, at - 1); k <= Math.Min(sorted.Count - 1, at); k++)
            {
                if (Math.Abs(sorted[k] - beats[i]) <= OnBeatSeconds * sampleRate)
                {
                    sums[i % BeatsPerBar] += onsets[k].Strength;
                }
            }
        }

        return Array.IndexOf(sums, sums.Max());
    }

    private static double Metre(List<(long Sample, double Metre)> grid, long sample, int sampleRate)
    {
        var at = Nearest(grid, sample);
        return at < 0 || Math.Abs(grid[at].Sample - sample) > OnBeatSeconds * sampleRate ? 0 : grid[at].Metre;
    }

    private static int Nearest(List<(long Sample, double Metre)> grid, long sample)
    {
        if (grid.Count == 0)
        {
            return -1;
        }

        int low = 0, high = grid.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (grid[middle].Sample < sample)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low > 0 && sample - grid[low - 1].Sample < grid[low].Sample - sample ? low - 1 : low;
    }

    /// <summary>
    /// The chain of onsets, no two closer than the minimum gap, whose weights less a toll for each
    /// note add up to the most. Taken over the whole song at once, a chain can pass up a middling
    /// onset to land on the strong one just after it, where a pick made one step at a time drifts
    /// off the beat. With no toll, every onset that adds weight is in; a toll thins them to the
    /// level's centre, and when they are too few for the level a bounty (a toll below nothing) packs
    /// them up to the band's floor, but no further: a note that carries nothing is not paid for.
    /// </summary>
    private static List<long> Chained(List<(long Sample, double Weight)> candidates, int fewest, int most, long gap)
    {
        var best = Chain(candidates, gap, 0);
        if (best.Count >= fewest && best.Count <= most)
        {
            return best;
        }

        var goal = best.Count > most ? most : fewest;
        var heaviest = candidates.Max(c => c.Weight);
        double low = -heaviest, high = heaviest;
        for (var step = 0; step < 40 && best.Count != goal; step++)
        {
            var middle = (low + high) / 2;
            var picked = Chain(candidates, gap, middle);
            if (Math.Abs(picked.Count - goal) < Math.Abs(best.Count - goal))
            {
                best = picked;
            }

            if (picked.Count > goal)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return best;
    }

    /// <summary>The chain, no two closer than <paramref name="gap"/>, with the most weight less <paramref name="toll"/> a note, in time order.</summary>
    internal static List<long> Chain(List<(long Sample, double Weight)> candidates, long gap, double toll)
    {
        var count = candidates.Count;
        var total = new double[count];
        var from = new int[count];

        // The heaviest chain ending at or before each onset, so the best predecessor is one look-up.
        var bestUpTo = new int[count];
        var reachable = -1;
        for (var i = 0; i < count; i++)
        {
            while (reachable + 1 < i && candidates[i].Sample - candidates[reachable + 1].Sample >= gap)
            {
                reachable++;
            }

            var before = reachable >= 0 && total[bestUpTo[reachable]] > 0 ? bestUpTo[reachable] : -1;
            total[i] = candidates[i].Weight - toll + (before >= 0 ? total[before] : 0);
            from[i] = before;
            bestUpTo[i] = i > 0 && total[bestUpTo[i - 1]] >= total[i] ? bestUpTo[i - 1] : i;
        }

        var picked = new List<long>();
        var end = count == 0 ? -1 : bestUpTo[count - 1];
        for (var i = end >= 0 && total[end] > 0 ? end : -1; i >= 0; i = from[i])
        {
            picked.Add(candidates[i].Sample);
        }

        picked.Reverse();
        return picked;
    }

    /// <summary>Grid positions spread evenly through the charted stretch, each clear of every onset and every regular note.</summary>
    private static List<long> Forbidden(MusicAnalysis analysis, List<long> grid, List<long> regular, int level, int sampleRate)
    {
        if (regular.Count < 2 || grid.Count == 0)
        {
            return [];
        }

        var clear = (long)(ImportChartRules.ForbiddenClearSeconds * sampleRate);
        var gap = (long)(ChartRules.MinimumGapSeconds * sampleRate);
        var onsets = analysis.Onsets.Select(o => o.Sample).Concat(analysis.Faint ?? []).Order().ToList();
        var first = regular[0];
        var last = regular[^1];
        var eligible = grid
            .Where(g => g - first > 2 * gap && last - g > 2 * gap)
            .Where(g => !Within(onsets, g, clear) && !Within(regular, g, clear))
            .ToList();
        var count = Math.Max(1, (int)Math.Round(regular.Count * ChartRules.ForbiddenShare(level)));
        var chosen = new List<long>();
        for (var j = 0; j < count && eligible.Count > 0; j++)
        {
            var ideal = first + (long)((last - first) * ((j + 0.5) / count));
            var at = eligible.BinarySearch(ideal);
            at = at >= 0 ? at : Math.Min(~at, eligible.Count - 1);
            if (at > 0 && ideal - eligible[at - 1] < eligible[at] - ideal)
            {
                at--;
            }

            if (HasRoom(chosen, eligible[at], 4 * gap))
            {
                chosen.Insert(~chosen.BinarySearch(eligible[at]), eligible[at]);
            }
        }

        return chosen;
    }

    /// <summary>Whether some entry of the sorted list is within <paramref name="distance"/> of <paramref name="sample"/> (inclusive).</summary>
    internal static bool Within(List<long> sorted, long sample, long distance)
    {
        var at = sorted.BinarySearch(sample);
        if (at >= 0)
        {
            return true;
        }

        at = ~at;
        return (at > 0 && sample - sorted[at - 1] <= distance) || (at < sorted.Count && sorted[at] - sample <= distance);
    }

    /// <summary>Whether <paramref name="sample"/> is at least <paramref name="gap"/> from every entry of the sorted list.</summary>
    private static bool HasRoom(List<long> sorted, long sample, long gap)
    {
        var at = sorted.BinarySearch(sample);
        if (at >= 0)
        {
            return false;
        }

        at = ~at;
        return (at == 0 || sample - sorted[at - 1] >= gap) && (at == sorted.Count || sorted[at] - sample >= gap);
    }
}
