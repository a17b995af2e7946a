/*
 * Builds one-second stereo mixes in memory and measures how far a note at the half-second mark
 * rises out of them. Each mix is a sum of plucks, noise and a tone added into one interleaved
 * buffer, left sample first. The first test compares the salience at the note with the threshold
 * the chart deriver uses; the second looks at the raw flux around a lone pluck.
 */
using Cadence.Content.Audio.Charts;

namespace Cadence.Content.Tests.Audio;

/// <summary>Salience on small made-up mixes, where what a listener hears is not in doubt.</summary>
public sealed class MixFluxTests
{
    private const int Rate = 48000;
    /// <summary>
    /// Counted in frames, not floats: frame 24000 sits at indexes 48000 and 48001 of the
    /// interleaved buffer.
    /// </summary>
    private const long Note = Rate / 2;

    /// <summary>
    /// The names must match the switch labels below exactly, since a name without a case would
    /// leave the buffer silent.
    /// </summary>
    public static TheoryData<string, bool> Mixes => new()
    {
        { "a pluck over silence", true },
        { "a pluck over a soft hiss", true },
        { "a quiet pluck under a loud hiss", false },
        { "a pluck 30 ms after a louder one", false },
        { "a pluck over a steady loud tone", true },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void A_note_stands_out_only_where_a_listener_would_hear_it(string mix, bool heard)
    {
        var samples = new float[Rate * 2];
        switch (mix)
        {
            case "a pluck over silence":
                Pluck(samples, Note, 0.5);
                break;
            case "a pluck over a soft hiss":
                Hiss(samples, 0.01);
                Pluck(samples, Note, 0.5);
                break;
            case "a quiet pluck under a loud hiss":
                Hiss(samples, 0.4);
                Pluck(samples, Note, 0.02);
                break;
            case "a pluck 30 ms after a louder one":
                // 30 ms is 1440 frames, so the louder pluck starts at frame 22560 and is still
                // ringing when the quiet one begins.
                Pluck(samples, Note - (Rate * 30 / 1000), 0.8);
                Pluck(samples, Note, 0.2);
                break;
            case "a pluck over a steady loud tone":
                Tone(samples, 0.4);
                Pluck(samples, Note, 0.1);
                break;
        }

        var salience = MixFlux.Of(samples).SalienceAt(Note);

        // The comparison binds before the equality, so this reads as (salience reaches the
        // threshold) equals heard, and a masked note must fall short.
        Assert.True(salience >= ChartDeriver.SalienceThreshold == heard, $"{mix}: {salience:F1} dB");
    }

    [Fact]
    public void The_flux_peaks_at_the_attack_and_not_before()
    {
        var samples = new float[Rate * 2];
        Pluck(samples, Note, 0.5);

        var flux = MixFlux.Of(samples).Values;
        var peak = Enumerable.Range(0, flux.Count).MaxBy(b => flux[b]);

        Assert.InRange(peak * MixFlux.Hop, Note - (2 * MixFlux.Hop), Note + (Rate / 100));
        // Before the note the buffer is pure silence, so frames more than half a window ahead of
        // it must hold exactly zero.
        Assert.Equal(0, flux.Take((int)((Note - (MixFlux.Window / 2)) / MixFlux.Hop)).Max());
    }

    /// <summary>A bright, quickly fading note, as a plucked string or a struck bar.</summary>
    private static void Pluck(float[] stereo, long start, double level)
    {
        // A fixed seed gives the same noise on each run, so the measured decibels do not wander.
        var noise = new Random(7);
        for (long i = start; i < Math.Min(start + (Rate / 2), stereo.Length / 2); i++)
        {
            var t = (i - start) / (double)Rate;
            // The level falls to about 37 % after 50 ms. The sine starts at zero, so the noise
            // alone gives the very first sample its edge.
            var value = (float)(level * Math.Exp(-t / 0.05) * (Math.Sin(2 * Math.PI * 660 * t) + (0.3 * ((noise.NextDouble() * 2) - 1))));
            stereo[2 * i] += value;
            stereo[(2 * i) + 1] += value;
        }
    }

    private static void Hiss(float[] stereo, double level)
    {
        var noise = new Random(3);
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] += (float)(level * ((noise.NextDouble() * 2) - 1));
        }
    }

    private static void Tone(float[] stereo, double level)
    {
        for (var i = 0; i < stereo.Length / 2; i++)
        {
            var value = (float)(level * Math.Sin(2 * Math.PI * 220 * i / Rate));
            stereo[2 * i] += value;
            stereo[(2 * i) + 1] += value;
        }
    }
}
