using Cadence.Import.Analysis;

namespace Cadence.Import.Charting;

/// <summary>
/// Chooses the notes of an imported song. Regular notes go on the strongest onsets, those on or near
/// a beat counted stronger, thinned to the level's density with no two closer than the minimum gap.
/// Forbidden notes go on beat and half-beat positions where the music is quiet: no onset and no
/// regular note within a quarter second.
/// </summary>
internal static class ChartPlacer
{
    /// <summary>How close to a beat an onset must be to count as on it.</summary>
    private const double OnBeatSeconds = 0.035;

    private const double OnBeatBonus = 0.5;
    private const double OnHalfBeatBonus = 0.2;

    public static (List<long> Regular, List<long> Forbidden) Place(MusicAnalysis analysis, int level, int sampleRate, long songFrames)
    {
        var gap = (long)(ChartRules.MinimumGapSeconds * sampleRate);
        var warmup = (long)(ChartRules.WarmupSeconds * sampleRate);
        var grid = Grid(analysis.Beats);
        var candidates = analysis.Onsets
            .Where(o => o.Sample >= warmup && o.Sample < songFrames)
            .Select(o => (o.Sample, Weight: o.Strength * (1 + Bonus(grid, o.Sample, sampleRate))))
            .ToList();
        if (candidates.Count == 0)
        {
            return ([], []);
        }

        var span = (candidates[^1].Sample - candidates[0].Sample) / (double)sampleRate;
        var target = Math.Max(1, (int)Math.Round(ChartRules.DensityCentre(level) * span));
        var regular = Strongest(candidates, target, gap);
        var forbidden = Forbidden(analysis, [.. grid.Select(g => g.Sample)], regular, level, sampleRate);
        return (regular, forbidden);
    }

    /// <summary>Beats and the half-beats between them, each marked which it is.</summary>
    private static List<(long Sample, bool Beat)> Grid(IReadOnlyList<long> beats)
    {
        var grid = new List<(long, bool)>(beats.Count * 2);
        for (var i = 0; i < beats.Count; i++)
        {
            grid.Add((beats[i], true));
            if (i + 1 < beats.Count)
            {
                grid.Add(((beats[i] + beats[i + 1]) / 2, false));
            }
        }

        return grid;
    }

    private static double Bonus(List<(long Sample, bool Beat)> grid, long sample, int sampleRate)
    {
        var at = Nearest(grid, sample);
        if (at < 0 || Math.Abs(grid[at].Sample - sample) > OnBeatSeconds * sampleRate)
        {
            return 0;
        }

        return grid[at].Beat ? OnBeatBonus : OnHalfBeatBonus;
    }

    private static int Nearest(List<(long Sample, bool Beat)> grid, long sample)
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

    /// <summary>The strongest onsets that leave room around them, until the target is reached, in time order.</summary>
    internal static List<long> Strongest(List<(long Sample, double Weight)> candidates, int target, long gap)
    {
        var kept = new List<long>();
        foreach (var (sample, _) in candidates.OrderByDescending(c => c.Weight).ThenBy(c => c.Sample))
        {
            if (kept.Count >= target)
            {
                break;
            }

            if (HasRoom(kept, sample, gap))
            {
                kept.Insert(~kept.BinarySearch(sample), sample);
            }
        }

        return kept;
    }

    /// <summary>Grid positions spread evenly through the charted stretch, each clear of every onset and every regular note.</summary>
    private static List<long> Forbidden(MusicAnalysis analysis, List<long> grid, List<long> regular, int level, int sampleRate)
    {
        if (regular.Count < 2 || grid.Count == 0)
        {
            return [];
        }

        var clear = (long)(ChartRules.ForbiddenClearSeconds * sampleRate);
        var gap = (long)(ChartRules.MinimumGapSeconds * sampleRate);
        var onsets = analysis.Onsets.Select(o => o.Sample).ToList();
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
