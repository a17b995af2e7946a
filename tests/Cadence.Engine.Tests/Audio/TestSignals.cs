namespace Cadence.Engine.Tests.Audio;

/// <summary>Signals that make codec faults show: clicks on known samples and a busy, music-like mix.</summary>
internal static class TestSignals
{
    /// <summary>Silence with a single-sample click of <paramref name="level"/> at each of <paramref name="clicks"/>, on every channel.</summary>
    public static float[] Clicks(int frames, int channels, int[] clicks, float level = 0.8f)
    {
        var samples = new float[frames * channels];
        foreach (var at in clicks)
        {
            for (var c = 0; c < channels; c++)
            {
                // The right channel's click is inverted, so a swapped or summed channel shows.
                samples[(at * channels) + c] = c == 0 ? level : -level;
            }
        }

        return samples;
    }

    /// <summary>
    /// Chords of harmonic notes that change every eighth of a second with plucked envelopes, a bass
    /// line and a little noise, different on each channel; repeatable for one seed.
    /// </summary>
    public static float[] MusicLike(int frames, int channels, int rate = 48_000, int seed = 7)
    {
        var random = new Random(seed);
        var samples = new float[frames * channels];
        var noteLength = rate / 8;
        Span<double> pitches = stackalloc double[3];
        for (var start = 0; start < frames; start += noteLength)
        {
            for (var n = 0; n < pitches.Length; n++)
            {
                pitches[n] = 110.0 * Math.Pow(2, random.Next(0, 36) / 12.0);
            }

            var bass = 55.0 * Math.Pow(2, random.Next(0, 12) / 12.0);
            var end = Math.Min(frames, start + noteLength);
            for (var f = start; f < end; f++)
            {
                var t = (double)(f - start) / rate;
                var envelope = Math.Exp(-t * 9) * Math.Min(1, t * 400);
                for (var c = 0; c < channels; c++)
                {
                    var value = 0.0;
                    for (var n = 0; n < pitches.Length; n++)
                    {
                        var pitch = pitches[n] * (1 + (c * 0.002));
                        for (var h = 1; h <= 4; h++)
                        {
                            value += Math.Sin(2 * Math.PI * pitch * h * f / rate) / (h * h);
                        }
                    }

                    value = (value * 0.12 * envelope) + (0.25 * Math.Sin(2 * Math.PI * bass * f / rate));
                    value += (random.NextDouble() - 0.5) * 0.01;
                    samples[(f * channels) + c] = (float)value;
                }
            }
        }

        return samples;
    }

    /// <summary>Signal-to-noise ratio of <paramref name="decoded"/> against <paramref name="source"/>, in decibels.</summary>
    public static double SnrDecibels(ReadOnlySpan<float> source, ReadOnlySpan<float> decoded)
    {
        double signal = 0;
        double noise = 0;
        for (var i = 0; i < source.Length; i++)
        {
            signal += (double)source[i] * source[i];
            var error = (double)decoded[i] - source[i];
            noise += error * error;
        }

        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }

    /// <summary>Where the largest magnitude of <paramref name="channel"/> lies between two frames.</summary>
    public static int PeakFrame(ReadOnlySpan<float> interleaved, int channels, int channel, int from, int to)
    {
        var best = from;
        for (var f = from; f < to; f++)
        {
            if (MathF.Abs(interleaved[(f * channels) + channel]) > MathF.Abs(interleaved[(best * channels) + channel]))
            {
                best = f;
            }
        }

        return best;
    }
}
