using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;
using Cadence.Content.Audio.Voices;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Audio.Charts;

/// <summary>
/// Makes a song's chart from its score and its recording. Regular notes come from the tap layer's
/// onsets that stand out in the mix, thinned so that their density suits the song's level and no
/// two are closer than <see cref="MinimumGap"/>; strong beats are kept before weak ones. Where the
/// tap layer is silent or masked, onsets of the other parts that stand out fill in. A few forbidden
/// notes go on grid positions well clear of every regular note. Every event starts on the very
/// sample its note starts on in the recording.
/// </summary>
public static class ChartDeriver
{
    /// <summary>The payload kind of a note the player must not tap.</summary>
    public const string ForbiddenKind = ChartRules.ForbiddenKind;

    /// <summary>250 ms: two hit windows of ±111 ms never overlap at this distance.</summary>
    public const long MinimumGap = (long)(ChartRules.MinimumGapSeconds * AudioFormat.SampleRate);

    /// <summary>
    /// No note before this far into the song, so the player has a moment to get ready: with the
    /// level's two seconds before the song, the first note is still 3.5 s after the guide's OK, and
    /// it sets off across the lane (about 1.6 s) well after the OK, so it is seen coming all the way.
    /// </summary>
    public const long Warmup = (long)(ChartRules.WarmupSeconds * AudioFormat.SampleRate);

    /// <summary>
    /// The first note comes no later than this into the song, so a level never opens on a long
    /// wait: every score gives its intro something that stands out in its first two seconds.
    /// </summary>
    public const long LatestFirstNote = 2 * AudioFormat.SampleRate;

    /// <summary>
    /// How far, in decibels, a note's attack must rise over the mix around it (<see cref="MixFlux.SalienceAt"/>)
    /// to be a note the player hears as the one to tap. Below 3 dB, the attacks in our songs are
    /// mostly a soft part under a louder one, and an untuned onset detector misses many of them;
    /// above it, that detector finds nearly all.
    /// </summary>
    public const double SalienceThreshold = 3.0;

    /// <summary>The tap layer's onsets win over another part's on the same footing in the bar, short of a stronger beat.</summary>
    private const double TapPreference = 1.5;

    /// <summary>Quieter notes of the tap layer are decoration, not taps.</summary>
    public const float TapVelocity = 0.5f;

    /// <summary>Regular notes per second, averaged from the first to the last, that a level asks for.</summary>
    public static (double Low, double High) DensityBand(int level) => ChartRules.DensityBand(level);

    /// <summary>The song's chart, with one track named after the song ("music4").</summary>
    /// <param name="score">The song's score.</param>
    /// <param name="audio">The score's recording, which says which notes stand out.</param>
    /// <exception cref="ArgumentException">The score has no tap layer or no level.</exception>
    public static Chart Derive(Score score, RenderedAudio audio)
    {
        var (regular, forbidden) = Place(score, audio);
        var events = new List<ChartEvent>(regular.Count + forbidden.Count);
        events.AddRange(regular.Select(sample => new ChartEvent(sample, ChartPayload.FromInt(0))));
        events.AddRange(forbidden.Select(sample => new ChartEvent(sample, ChartPayload.FromOther(ForbiddenKind))));
        return new Chart(AudioFormat.SampleRate, [new ChartTrack(TrackId(score.Id), events.OrderBy(e => e.StartSample))]);
    }

    /// <summary>"music4" stays "music4" through the engine's own naming; other ids are used as they are.</summary>
    public static string TrackId(string scoreId) =>
        scoreId.StartsWith("music", StringComparison.Ordinal) && int.TryParse(scoreId.AsSpan(5), out var number)
            ? Chart.MusicTrackId(number)
            : scoreId;

    /// <summary>The start samples of the regular and the forbidden notes, each list sorted.</summary>
    public static (List<long> Regular, List<long> Forbidden) Place(Score score, RenderedAudio audio)
    {
        ArgumentNullException.ThrowIfNull(score);
        ArgumentNullException.ThrowIfNull(audio);
        if (score.Level is not { } level || score.Tap.Count == 0)
        {
            throw new ArgumentException($"Score '{score.Id}' has no tap layer and level, so it has no chart.", nameof(score));
        }

        var timing = score.Timing;
        var candidates = Candidates(score, timing, MixFlux.Of(audio.Samples));
        if (candidates.Count < 2)
        {
            return ([.. candidates.Select(c => c.Sample)], []);
        }

        // The forbidden notes are placed first and the regular ones kept clear of them, so that
        // even the densest songs get their share.
        var forbidden = Forbidden(score, timing, candidates, level);
        var clear = candidates.Where((c, i) => i == 0 || i == candidates.Count - 1 || !forbidden.Exists(f => Math.Abs(f - c.Sample) <= MinimumGap)).ToList();
        var regular = Thin(clear, DensityCentre(level));
        var share = (int)Math.Round(regular.Count * Share(level));
        if (forbidden.Count > share)
        {
            // A song thinner than its level asks keeps its forbidden notes to the same share.
            forbidden = [.. Enumerable.Range(0, share).Select(k => forbidden[k * forbidden.Count / share])];
        }

        return (regular, forbidden);
    }

    /// <summary>Forbidden notes per regular note: about 5.5 % at level 1 up to 9.5 % at level 5.</summary>
    private static double Share(int level) => ChartRules.ForbiddenShare(level);

    private static double DensityCentre(int level) => ChartRules.DensityCentre(level);

    /// <summary>
    /// The onsets in the playable stretch that stand out in the mix, one per sample, each with how
    /// strongly it sits in the bar: the tap layer's first, and those of the other parts where the
    /// tap layer leaves room for a note.
    /// </summary>
    private static List<(long Sample, double Weight)> Candidates(Score score, ScoreTiming timing, MixFlux flux)
    {
        var musicEnd = timing.SampleOf(score.TotalSteps);
        var tap = new SortedDictionary<long, double>();
        var other = new SortedDictionary<long, double>();
        foreach (var note in SongRenderer.NoteEvents(score, timing))
        {
            if (note.Velocity < TapVelocity || note.Start < Warmup || note.Start >= musicEnd)
            {
                continue;
            }

            var weight = Metre(score, note.Step) + note.Velocity + (Noise.Seed((uint)note.Step, 7u) % 1000 / 2000.0);
            var into = IsTap(score, note) ? tap : other;
            into[note.Start] = into.TryGetValue(note.Start, out var known) ? Math.Max(known, weight) : weight;
        }

        var salient = new Dictionary<long, bool>();
        bool Salient(long sample)
        {
            if (!salient.TryGetValue(sample, out var heard))
            {
                heard = flux.SalienceAt(sample) >= SalienceThreshold;
                salient[sample] = heard;
            }

            return heard;
        }

        var kept = tap.Where(pair => Salient(pair.Key)).Select(pair => (Key: pair.Key, Value: pair.Value + TapPreference)).ToList();
        var taps = kept.Select(c => c.Key).ToList();
        foreach (var (sample, weight) in other)
        {
            if (!tap.ContainsKey(sample) && HasRoom(taps, sample, MinimumGap) && Salient(sample))
            {
                kept.Add((sample, weight));
            }
        }

        kept.Sort((a, b) => a.Key.CompareTo(b.Key));
        return [.. kept.Select(c => (c.Key, c.Value))];
    }

    private static bool IsTap(Score score, in NoteEvent note)
    {
        var name = score.Instruments[note.Instrument].Name;
        foreach (var tap in score.Tap)
        {
            var colon = tap.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 ? tap == name : tap.AsSpan(0, colon).SequenceEqual(name) && NoteText.TryDrum(tap[(colon + 1)..], out var drum) && drum == note.Drum)
            {
                return true;
            }
        }

        return false;
    }

    private static double Metre(Score score, long step)
    {
        var inBar = step % score.StepsPerBar;
        if (inBar == 0)
        {
            return 8;
        }

        if (score.BeatsPerBar % 2 == 0 && inBar == score.StepsPerBar / 2)
        {
            return 6;
        }

        if (inBar % score.StepsPerBeat == 0)
        {
            return 4;
        }

        return score.StepsPerBeat % 2 == 0 && inBar % (score.StepsPerBeat / 2) == 0 ? 2 : 0;
    }

    /// <summary>
    /// Walks the onsets in time order, each pick at least a spacing after the last and, among the
    /// onsets just past that spacing, the one strongest in the bar. The spacing (never under
    /// <see cref="MinimumGap"/>) is searched for so the count lands nearest the density asked for.
    /// </summary>
    private static List<long> Thin(List<(long Sample, double Weight)> candidates, double perSecond)
    {
        if (candidates.Count == 0)
        {
            return [];
        }

        var span = (candidates[^1].Sample - candidates[0].Sample) / (double)AudioFormat.SampleRate;
        var target = Math.Max(1, (int)Math.Round(perSecond * span));

        // Keeping the strongest beats sounds best, but it packs poorly; fast songs need the walk.
        // Where few onsets stand out, only taking each as early as the spacing allows packs enough.
        var strongest = Strongest(candidates, target);
        var walked = Walked(candidates, target, choosy: true);
        var best = Math.Abs(walked.Count - target) < Math.Abs(strongest.Count - target) ? walked : strongest;
        var packed = best.Count < target ? Walked(candidates, target, choosy: false) : best;
        return Math.Abs(packed.Count - target) < Math.Abs(best.Count - target) ? packed : best;
    }

    private static List<long> Walked(List<(long Sample, double Weight)> candidates, int target, bool choosy)
    {
        long low = MinimumGap, high = 4 * AudioFormat.SampleRate;
        var best = Walk(candidates, low, choosy);
        while (high - low > 16)
        {
            var middle = (low + high) / 2;
            var picked = Walk(candidates, middle, choosy);
            if (Math.Abs(picked.Count - target) < Math.Abs(best.Count - target))
            {
                best = picked;
            }

            if (picked.Count > target)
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

    /// <summary>Keeps the first and last onsets, then the strongest of the rest that leave room around them, until the target is reached.</summary>
    private static List<long> Strongest(List<(long Sample, double Weight)> candidates, int target)
    {
        var kept = new List<long> { candidates[0].Sample };
        if (candidates[^1].Sample - candidates[0].Sample >= MinimumGap)
        {
            kept.Add(candidates[^1].Sample);
        }

        foreach (var (sample, _) in candidates.OrderByDescending(c => c.Weight).ThenBy(c => c.Sample))
        {
            if (kept.Count >= target)
            {
                break;
            }

            if (HasRoom(kept, sample, MinimumGap))
            {
                kept.Insert(~kept.BinarySearch(sample), sample);
            }
        }

        return kept;
    }

    /// <summary>A walk at one spacing; a choosy one looks a third of the spacing further for a stronger beat.</summary>
    private static List<long> Walk(List<(long Sample, double Weight)> candidates, long spacing, bool choosy)
    {
        var slack = choosy ? spacing / 3 : 0;
        var picked = new List<long> { candidates[0].Sample };
        var i = 1;
        while (i < candidates.Count)
        {
            var earliest = picked[^1] + spacing;
            while (i < candidates.Count && candidates[i].Sample < earliest)
            {
                i++;
            }

            if (i == candidates.Count)
            {
                break;
            }

            var choice = i;
            for (var k = i + 1; k < candidates.Count && candidates[k].Sample <= candidates[i].Sample + slack; k++)
            {
                if (candidates[k].Weight > candidates[choice].Weight)
                {
                    choice = k;
                }
            }

            picked.Add(candidates[choice].Sample);
            i = choice + 1;
        }

        return picked;
    }

    /// <summary>Half-beat positions spread evenly through the playing stretch, well inside it; a share of the notes that grows with the level.</summary>
    private static List<long> Forbidden(Score score, ScoreTiming timing, List<(long Sample, double Weight)> candidates, int level)
    {
        var first = candidates[0].Sample;
        var last = candidates[^1].Sample;
        var expected = DensityCentre(level) * (last - first) / AudioFormat.SampleRate;
        var count = Math.Max(1, (int)Math.Round(expected * Share(level)));
        var halfBeat = Math.Max(1, score.StepsPerBeat / 2);
        var grid = new List<long>();
        for (long step = 0; step <= score.TotalSteps; step += halfBeat)
        {
            var sample = timing.SampleOf(step);
            if (sample - first > 2 * MinimumGap && last - sample > 2 * MinimumGap)
            {
                grid.Add(sample);
            }
        }

        // Each forbidden note clears the onsets around it, so near its even share of the song it
        // goes where it takes the fewest away: in a dense song that is what keeps the density.
        var onsets = candidates.Select(c => c.Sample).ToList();
        var reach = Math.Max(1, (last - first) / (2 * count));
        var chosen = new List<long>();
        for (var j = 0; j < count && grid.Count > 0; j++)
        {
            var ideal = first + (long)((last - first) * ((j + 0.5) / count));
            var best = -1L;
            var bestCost = int.MaxValue;
            foreach (var sample in grid)
            {
                if (Math.Abs(sample - ideal) > reach || !HasRoom(chosen, sample, 4 * MinimumGap))
                {
                    continue;
                }

                var cost = Cleared(onsets, sample);
                if (cost < bestCost || (cost == bestCost && Math.Abs(sample - ideal) < Math.Abs(best - ideal)))
                {
                    (best, bestCost) = (sample, cost);
                }
            }

            if (best >= 0)
            {
                chosen.Insert(~chosen.BinarySearch(best), best);
            }
        }

        return chosen;
    }

    /// <summary>How many of the sorted onsets lie within <see cref="MinimumGap"/> of <paramref name="sample"/>.</summary>
    private static int Cleared(List<long> sorted, long sample)
    {
        var from = sorted.BinarySearch(sample - MinimumGap);
        from = from >= 0 ? from : ~from;
        var count = 0;
        for (var i = from; i < sorted.Count && sorted[i] <= sample + MinimumGap; i++)
        {
            count++;
        }

        return count;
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
