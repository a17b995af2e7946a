/*
 * Feeds synthetic stereo with known hit times to MusicAnalysis.Run and compares the onsets, tempo
 * and beats it reports with those times. Signals makes both the times and the audio, and its noise
 * and the click times are seeded, so each case gives the same input on every run.
 */
using Cadence.Import.Analysis;
using Cadence.Import.Tests.Fixtures;

namespace Cadence.Import.Tests;

public sealed class AnalysisTests
{
    private const int Rate = Signals.Rate;

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.02, 2)]
    [InlineData(0.08, 3)]
    public void Clicks_at_known_times_over_noise_are_each_found_within_5_ms_and_stand_far_above_anything_else(double noise, int seed)
    {
        var random = new Random(seed);
        var starts = new List<long>();
        // Clicks lie 0.18 to 0.68 s apart, and stopping at 11.5 s leaves room for the last burst
        // before the audio ends at 12 s.
        for (var t = 0.3 + random.NextDouble(); t < 11.5; t += 0.18 + (0.5 * random.NextDouble()))
        {
            // Adds 0 to 47 samples, less than a millisecond.
            starts.Add((long)(t * Rate) + random.Next(Rate / 1000));
        }

        var stereo = Signals.Hits(starts, 12, noise, seed);

        var onsets = MusicAnalysis.Run(stereo, Rate, CancellationToken.None).Onsets;

        var matched = starts.Select(truth => onsets.MinBy(o => Math.Abs(o.Sample - truth))).ToList();
        // Five milliseconds is 240 samples either way.
        Assert.All(starts.Zip(matched), pair => Assert.InRange((pair.Second.Sample - pair.First) * 1000.0 / Rate, -5, 5));
        // Whatever else the noise throws up is far weaker than the weakest click, so no chart would pick it.
        var weakest = matched.Min(o => o.Strength);
        Assert.All(onsets.Except(matched), o => Assert.True(o.Strength < weakest / 3, $"an onset at {o.Sample} of strength {o.Strength:0.0}; the weakest click has {weakest:0.0}"));
    }

    [Theory]
    [InlineData(72.0)]
    [InlineData(96.0)]
    [InlineData(120.0)]
    [InlineData(128.0)]
    [InlineData(150.0)]
    [InlineData(174.0)]
    public void The_tempo_of_a_pulse_train_is_found_within_one_percent(double bpm)
    {
        // Accented quarters with quieter eighths between them, as a drum part would play.
        var beats = Signals.Pulse(bpm, 40);
        // Half a beat is 30 / bpm seconds: at 120 BPM 0.25 s, or 12,000 samples.
        var offbeats = beats.Select(b => b + (long)(30.0 / bpm * Rate)).ToList();
        var stereo = Signals.Hits(beats, 40, 0.01, 4);
        // Made without noise, so that the sum below keeps only the noise of the first signal.
        var weak = Signals.Hits(offbeats, 40, 0, 4, hitHz: 3000, hitAmplitude: 0.2);
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] += weak[i];
        }

        var analysis = MusicAnalysis.Run(stereo, Rate, CancellationToken.None);

        // The range is narrow enough to rule out half or double the tempo, a likely confusion with
        // eighths between the beats.
        Assert.InRange(analysis.Bpm, bpm * 0.99, bpm * 1.01);
        // The beats land on the accented pulses, not between them.
        var onBeat = analysis.Beats.Count(b => beats.Exists(p => Math.Abs(p - b) < 0.03 * Rate));
        // A beat counts as on the pulse within 30 ms, and one in ten may miss.
        Assert.True(onBeat >= 0.9 * analysis.Beats.Count, $"{onBeat} of {analysis.Beats.Count} beats are on the pulse");
    }
}
