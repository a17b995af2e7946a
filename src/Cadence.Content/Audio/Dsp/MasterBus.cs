namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// The last stage of every render: a little warmth from a soft saturator, then a look-ahead limiter
/// whose gain is computed over the whole recording, which guarantees no sample goes past the
/// ceiling however hot the mix. Finally samples are rounded to the 16-bit grid, so a fresh render
/// and one read back from a 16-bit cache are the same numbers.
/// </summary>
internal static class MasterBus
{
    /// <summary>The highest a sample may reach: −1 dBFS, well under the point where a player would clip.</summary>
    public const float Ceiling = 0.891f;

    private const int LookAhead = 96;

    public static void Saturate(float[] left, float[] right, float amount)
    {
        if (amount <= 0f)
        {
            return;
        }

        for (var n = 0; n < left.Length; n++)
        {
            left[n] = Soft(left[n], amount);
            right[n] = Soft(right[n], amount);
        }
    }

    /// <summary>Scales both channels so that no sample of either exceeds <see cref="Ceiling"/>, smoothly.</summary>
    public static void Limit(float[] left, float[] right, float releaseSeconds = 0.12f)
    {
        var frames = left.Length;
        var need = new float[frames];
        for (var n = 0; n < frames; n++)
        {
            var peak = MathF.Max(MathF.Abs(left[n]), MathF.Abs(right[n]));
            need[n] = peak > Ceiling ? Ceiling / peak : 1f;
        }

        // Hold the lowest gain of the last LookAhead samples, then average it over the next
        // LookAhead: the result ramps down before every peak and is at or below what the peak needs.
        var held = SlidingMinimum(need, LookAhead);
        var release = MathF.Exp(-1f / (releaseSeconds * AudioFormat.SampleRate));
        var gain = 1f;
        double window = 0;
        for (var n = 0; n < LookAhead && n < frames; n++)
        {
            window += held[n];
        }

        for (var n = 0; n < frames; n++)
        {
            var average = (float)(window / LookAhead);
            var tail = n + LookAhead < frames ? held[n + LookAhead] : 1f;
            window += tail - held[n];
            if (frames - n < LookAhead)
            {
                average = MathF.Min(average, held[n]);
            }

            average = MathF.Min(average, need[n]);
            gain = average < gain ? average : average - ((average - gain) * release);
            left[n] *= gain;
            right[n] *= gain;
        }
    }

    /// <summary>Rounds every sample to a multiple of 1/32768, the 16-bit grid.</summary>
    public static void Quantise(float[] samples)
    {
        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] = Math.Clamp(MathF.Round(samples[n] * 32768f), -32768f, 32767f) / 32768f;
        }
    }

    private static float Soft(float x, float amount)
    {
        // tanh's odd harmonics, mixed in a little, round off the loudest edges without fuzz; a
        // rational fit of tanh is close enough for that and far cheaper.
        var c = Math.Clamp(x, -3f, 3f);
        var shaped = c * (27f + (c * c)) / (27f + (9f * c * c));
        return x + ((shaped - x) * amount);
    }

    private static float[] SlidingMinimum(float[] values, int width)
    {
        var result = new float[values.Length];
        var queue = new int[values.Length];
        int head = 0, tail = 0;
        for (var n = 0; n < values.Length; n++)
        {
            while (tail > head && values[queue[tail - 1]] >= values[n])
            {
                tail--;
            }

            queue[tail++] = n;
            if (queue[head] <= n - width)
            {
                head++;
            }

            result[n] = values[queue[head]];
        }

        return result;
    }
}
