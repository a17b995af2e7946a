using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;
using Cadence.Content.Audio.Voices;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Audio.Charts;

/// <summary>
/// Makes a song's chart from its score. Regular notes come from the tap layer's onsets, thinned so
/// that their density suits the song's level and no two are closer than <see cref="MinimumGap"/>;
/// strong beats are kept before weak ones. A few forbidden notes go on grid positions well clear of
/// every regular note. Every event starts on the very sample its note starts on in the recording.
/// </summary>
public static class ChartDeriver
{
    /// <summary>The payload kind of a note the player must not tap.</summary>
    public const string ForbiddenKind = "forbidden";

    /// <summary>250 ms: two hit windows of ±111 ms never overlap at this distance.</summary>
    public const long MinimumGap = AudioFormat.SampleRate / 4;

    /// <summary>No note before this far into the song, so the player has a moment to get ready.</summary>
    public const long Warmup = 2 * AudioFormat.SampleRate;

    /// <summary>Quieter notes of the tap layer are decoration, not taps.</summary>
    public const float TapVelocity = 0.5f;

    /// <summary>Regular notes per second, averaged from the first to the last, that a level asks for.</summary>
    public static (double Low, double High) DensityBand(int level) => level switch
    {
        1 => (0.8, 1.3),
        2 => (1.3, 1.8),
        3 => (1.8, 2.4),
        4 => (2.4, 3.0),
        5 => (3.0, 3.8),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run 1..5."),
    };

    /// <summary>The song's chart, with one track named after the song ("music4").</summary>
    /// <exception cref="ArgumentException">The score has no tap layer or no level.</exception>
    public static Chart Derive(Score score)
    {
        var (regular, forbidden) = Place(score);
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
    public static (List<long> Regular, List<long> Forbidden) Place(Score score)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (score.Level is not { } level || score.Tap.Count == 0)
        {
            throw new ArgumentException($"Score '{score.Id}' has no tap layer and level, so it has no chart.", nameof(score));
        }

        var timing = score.Timing;
        var candidates = Candidates(score, timing);
        var regular = Thin(candidates, DensityCentre(level));
        var forbidden = Forbidden(score, timing, regular, level);
        return (regular, forbidden);
    }

    private static double DensityCentre(int level)
    {
        var (low, high) = DensityBand(level);
        return (low + high) / 2;
    }

    /// <summary>The tap layer's onsets in the playable stretch, one per sample, each with how strongly it sits in the bar.</summary>
    private static List<(long Sample, double Weight)> Candidates(Score score, ScoreTiming timing)
    {
        var musicEnd = timing.SampleOf(score.TotalSteps);
        var best = new SortedDictionary<long, double>();
        foreach (var note in SongRenderer.NoteEvents(score, timing))
        {
            if (note.Velocity < TapVelocity || note.Start < Warmup || note.Start >= musicEnd || !IsTap(score, note))
            {
                continue;
            }

            var weight = Metre(score, note.Step) + note.Velocity + (Noise.Seed((uint)note.Step, 7u) % 1000 / 2000.0);
            best[note.Start] = best.TryGetValue(note.Start, out var other) ? Math.Max(other, weight) : weight;
        }

        return [.. best.Select(pair => (pair.Key, pair.Value))];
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

    /// <summary>Keeps the first and last onsets, then the strongest of the rest that leave room around them, until the density is reached.</summary>
    private static List<long> Thin(List<(long Sample, double Weight)> candidates, double perSecond)
    {
        var kept = new List<long>();
        if (candidates.Count == 0)
        {
            return kept;
        }

        var span = (candidates[^1].Sample - candidates[0].Sample) / (double)AudioFormat.SampleRate;
        var target = Math.Max(1, (int)Math.Round(perSecond * span));
        kept.Add(candidates[0].Sample);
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

    /// <summary>Half-beat positions strictly more than <see cref="MinimumGap"/> from every regular note, spread through the song.</summary>
    private static List<long> Forbidden(Score score, ScoreTiming timing, List<long> regular, int level)
    {
        var chosen = new List<long>();
        if (regular.Count < 2)
        {
            return chosen;
        }

        var halfBeat = Math.Max(1, score.StepsPerBeat / 2);
        var free = new List<long>();
        for (long step = 0; step <= score.TotalSteps; step += halfBeat)
        {
            var sample = timing.SampleOf(step);
            if (sample > regular[0] && sample < regular[^1] && HasRoom(regular, sample, MinimumGap + 1))
            {
                free.Add(sample);
            }
        }

        var count = Math.Max(1, (int)Math.Round(regular.Count * (0.04 + (0.01 * level))));
        var first = regular[0];
        var span = regular[^1] - first;
        for (var j = 0; j < count && free.Count > 0; j++)
        {
            var ideal = first + (long)(span * ((j + 0.5) / count));
            var nearest = -1;
            for (var i = 0; i < free.Count; i++)
            {
                if (HasRoom(chosen, free[i], AudioFormat.SampleRate) && (nearest < 0 || Math.Abs(free[i] - ideal) < Math.Abs(free[nearest] - ideal)))
                {
                    nearest = i;
                }
            }

            if (nearest >= 0)
            {
                chosen.Insert(~chosen.BinarySearch(free[nearest]), free[nearest]);
            }
        }

        return chosen;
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
