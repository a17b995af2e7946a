namespace Cadence.Import.Tests.Fixtures;

/// <summary>Test signals: tones, clicks at known times, pulse trains, over seeded noise.</summary>
internal static class Signals
{
    public const int Rate = 48_000;

    /// <summary>A sine of <paramref name="hz"/> in every channel.</summary>
    public static float[] Sine(double hz, double seconds, int rate, int channels = 2, float amplitude = 0.5f)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (var n = 0; n < frames; n++)
        {
            var value = amplitude * (float)Math.Sin(2 * Math.PI * hz * n / rate);
            for (var c = 0; c < channels; c++)
            {
                samples[(n * channels) + c] = value;
            }
        }

        return samples;
    }

    /// <summary>
    /// Stereo at 48 kHz: a short decaying tone burst (a drum-like hit) starting exactly on each given
    /// sample, over white noise of the given amplitude.
    /// </summary>
    public static float[] Hits(IEnumerable<long> starts, double seconds, double noise, int seed, double hitHz = 900, double hitAmplitude = 0.6)
    {
        var frames = (int)(seconds * Rate);
        var mono = new double[frames];
        var random = new Random(seed);
        for (var n = 0; n < frames; n++)
        {
            mono[n] = noise * ((2 * random.NextDouble()) - 1);
        }

        var length = Rate / 10;
        foreach (var start in starts)
        {
            for (var k = 0; k < length && start + k < frames; k++)
            {
                var envelope = Math.Exp(-k / (0.015 * Rate));
                mono[start + k] += hitAmplitude * envelope * Math.Sin(2 * Math.PI * hitHz * k / Rate);
            }
        }

        var stereo = new float[frames * 2];
        for (var n = 0; n < frames; n++)
        {
            stereo[2 * n] = (float)mono[n];
            stereo[(2 * n) + 1] = (float)mono[n];
        }

        return stereo;
    }

    /// <summary>Samples of a steady pulse at <paramref name="bpm"/>, starting at <paramref name="first"/> seconds.</summary>
    public static List<long> Pulse(double bpm, double seconds, double first = 0.5)
    {
        var starts = new List<long>();
        for (var t = first; t < seconds - 0.2; t += 60 / bpm)
        {
            starts.Add((long)Math.Round(t * Rate));
        }

        return starts;
    }
}
