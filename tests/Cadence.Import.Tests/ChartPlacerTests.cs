/*
 * Runs ChartPlacer.Place on hand-built analyses and checks the two lists it returns, regular and
 * forbidden notes, both as sample positions. No audio is involved: each test lays out onsets and
 * beats so that one placing rule decides the outcome, be it density, spacing, pull towards the
 * beat, the fading end or the silence a forbidden note needs. Times are written in seconds and
 * turned into samples by the helpers at the end.
 */
using Cadence.Engine.Timeline;
using Cadence.Import.Analysis;
using Cadence.Import.Charting;

namespace Cadence.Import.Tests;

public sealed class ChartPlacerTests
{
    private const int Rate = 48_000;
    /// <summary>
    /// A quarter second, 12,000 samples: the least distance between regular notes, and the distance
    /// a forbidden note must exceed from onsets and regular notes.
    /// </summary>
    private const long Gap = Rate / 4;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Stars_set_the_density_of_the_shipped_band_with_every_note_on_an_onset_and_spaced(int stars)
    {
        // A busy song: an onset every eighth at 120 BPM, of seeded strengths, for a minute.
        var random = new Random(stars);
        // The 480 onsets lie 0.125 s or 6,000 samples apart, half of Gap, so two neighbours can
        // never both become notes and the placer has to choose.
        var onsets = Enumerable.Range(0, 480).Select(i => new Onset(Samples(i * 0.125), 1 + (3 * random.NextDouble()))).ToList();
        var analysis = new MusicAnalysis(onsets, Beats(0, 60, 0.5), 120);

        var (regular, _) = ChartPlacer.Place(analysis, stars, Rate, Samples(60));

        // Density is measured between the first and last note, so the empty warm-up does not lower
        // it.
        var perSecond = regular.Count / ((regular[^1] - regular[0]) / (double)Rate);
        var (low, high) = ChartRules.DensityBand(stars);
        Assert.InRange(perSecond, low, high);
        Assert.All(regular, note => Assert.Contains(onsets, o => o.Sample == note));
        // Zipping the list with itself shifted by one pairs each note with the next; this also
        // fails if the notes are out of order.
        Assert.All(regular.Zip(regular.Skip(1)), pair => Assert.True(pair.Second - pair.First >= Gap));
        Assert.True(regular[0] >= ChartRules.WarmupSeconds * Rate, "no note before the warm-up");
    }

    [Fact]
    public void Of_two_equal_onsets_too_close_for_both_the_one_on_the_beat_is_kept()
    {
        var onsets = new List<Onset>();
        for (var beat = 4; beat < 60; beat++)
        {
            // The two onsets of a beat are 0.1 s or 4,800 samples apart, well under Gap, and
            // equally strong, so only the beat can settle which one stays.
            onsets.Add(new Onset(Samples((beat * 0.5) + 0.1), 2));   // off the beat
            onsets.Add(new Onset(Samples(beat * 0.5), 2));           // on it
        }

        // The loop adds the later onset of each pair first, so the list needs sorting to run in
        // time order.
        onsets.Sort((a, b) => a.Sample.CompareTo(b.Sample));
        var analysis = new MusicAnalysis(onsets, Beats(0, 30, 0.5), 120);

        var (regular, _) = ChartPlacer.Place(analysis, 5, Rate, Samples(30));

        // Beats start at 0 and come every 24,000 samples, so a note on a beat leaves no remainder.
        Assert.All(regular, note => Assert.Equal(0, note % (Rate / 2)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    public void Over_a_plucked_triplet_arpeggio_every_note_lands_on_a_beat(int stars, int seed)
    {
        // Three notes a beat at 120 BPM, of seeded strengths: the beat's always the strongest, the
        // others softer. Picks made one step at a time drift off the beat; at fewer notes than beats,
        // every note belongs on one.
        var random = new Random(seed);
        var onsets = new List<Onset>();
        for (var beat = 0; beat < 120; beat++)
        {
            // Strengths run from 2 to 3.5 on the beat, 1 to 2 on the second note and 1.5 to 2.5 on
            // the third. The ranges overlap, so a softer position can now and then rival a beat.
            onsets.Add(new Onset(Samples(beat * 0.5), 2 + (1.5 * random.NextDouble())));
            // The thirds fall at 8,000 and 16,000 samples after the beat. A step of two thirds
            // clears Gap, so spacing alone would allow a drift off the beat.
            onsets.Add(new Onset(Samples((beat * 0.5) + (0.5 / 3)), 1 + random.NextDouble()));
            onsets.Add(new Onset(Samples((beat * 0.5) + (1.0 / 3)), 1.5 + random.NextDouble()));
        }

        var analysis = new MusicAnalysis(onsets, Beats(0, 60, 0.5), 120);

        var (regular, _) = ChartPlacer.Place(analysis, stars, Rate, Samples(60));

        Assert.All(regular, note => Assert.True(note % (Rate / 2) == 0, $"a note at {note / (double)Rate:0.000} s, off the beat"));
    }

    [Fact]
    public void The_ringing_tail_after_the_last_chord_gets_no_notes()
    {
        // A minute of eighths, then four seconds of a fading echo that still throws up weak onsets on the beat.
        var onsets = Enumerable.Range(12, 468).Select(i => new Onset(Samples(i * 0.125), 2 + (i % 4 == 0 ? 1 : 0))).ToList();
        // Strengths fall from 0.3 at 60 s to 0.0375 at 63.5 s, against 2 or 3 in the music. Each
        // echo sits on a beat, so only its weakness speaks against it.
        onsets.AddRange(Enumerable.Range(0, 8).Select(i => new Onset(Samples(60 + (i * 0.5)), 0.3 / (i + 1))));
        var analysis = new MusicAnalysis(onsets, Beats(0, 64, 0.5), 120);

        // The length passed covers the tail, so the notes cannot be kept out of it merely by the
        // song ending.
        var (regular, _) = ChartPlacer.Place(analysis, 5, Rate, Samples(64));

        Assert.All(regular, note => Assert.True(note < Samples(60), $"a note at {note / (double)Rate:0.00} s, in the tail"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Forbidden_notes_go_only_where_no_onset_and_no_note_is_within_a_quarter_second(int stars)
    {
        // Onsets every 0.3 s, except two quiet stretches of three seconds.
        var onsets = new List<Onset>();
        for (var t = 1.0; t < 60; t += 0.3)
        {
            // The pattern reads as "in neither stretch", since each "not" covers only its own
            // parentheses. Elsewhere onsets are 0.3 s apart, so the midpoint between two is just
            // 0.15 s from both and no forbidden note fits.
            if (t is not (> 20 and < 23) and not (> 40 and < 43))
            {
                onsets.Add(new Onset(Samples(t), 2));
            }
        }

        var analysis = new MusicAnalysis(onsets, Beats(0.1, 60, 0.6), 100);

        var (regular, forbidden) = ChartPlacer.Place(analysis, stars, Rate, Samples(60));

        // Without this, the check on each note would pass on an empty list.
        Assert.NotEmpty(forbidden);
        Assert.All(forbidden, f =>
        {
            Assert.DoesNotContain(onsets, o => Math.Abs(o.Sample - f) <= Gap);
            Assert.DoesNotContain(regular, r => Math.Abs(r - f) <= Gap);
        });
    }

    [Fact]
    public void A_stretch_with_only_faint_onsets_is_not_quiet_enough_for_a_forbidden_note()
    {
        var onsets = new List<Onset>();
        for (var t = 1.0; t < 60; t += 0.3)
        {
            if (t is not (> 20 and < 23) and not (> 40 and < 43))
            {
                onsets.Add(new Onset(Samples(t), 2));
            }
        }

        // Ten positions from 40.2 to 42.9 s fill the second quiet stretch. They are passed apart
        // from the onsets, so they can block a forbidden note without being offered as regular
        // ones.
        var faint = Enumerable.Range(0, 10).Select(i => Samples(40.2 + (0.3 * i))).ToList();
        var analysis = new MusicAnalysis(onsets, Beats(0.1, 60, 0.6), 100, faint);

        var (_, forbidden) = ChartPlacer.Place(analysis, 5, Rate, Samples(60));

        Assert.NotEmpty(forbidden);
        // Only the first stretch is still silent, so every forbidden note has to lie there.
        Assert.All(forbidden, f => Assert.InRange(f, Samples(20), Samples(23)));
    }

    [Fact]
    public void Music_with_an_onset_everywhere_gets_no_forbidden_notes()
    {
        // Onsets run from 1.2 to 61.05 s, 0.15 s apart. The short silences before and after them
        // must not attract a forbidden note either.
        var onsets = Enumerable.Range(8, 400).Select(i => new Onset(Samples(i * 0.15), 2)).ToList();
        var analysis = new MusicAnalysis(onsets, Beats(0, 62, 0.6), 100);

        var (regular, forbidden) = ChartPlacer.Place(analysis, 3, Rate, Samples(62));

        Assert.NotEmpty(regular);
        Assert.Empty(forbidden);
    }

    /// <summary>
    /// Rounds to the nearest sample, because truncating would lose one whenever the product lands
    /// just below a whole number.
    /// </summary>
    private static long Samples(double seconds) => (long)Math.Round(seconds * Rate);

    /// <summary>
    /// The end is exclusive: from 0 to 60 at a period of 0.5 gives 120 beats, the last at 59.5 s.
    /// </summary>
    private static List<long> Beats(double first, double last, double period)
    {
        var beats = new List<long>();
        for (var t = first; t < last; t += period)
        {
            beats.Add(Samples(t));
        }

        return beats;
    }
}
