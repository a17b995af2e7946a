namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// A ping-pong echo whose time is a number of beats, so the repeats land on the song's grid. Each
/// repeat is darker than the last, as a tape echo would be.
/// </summary>
internal static class TempoDelay
{
    /// <summary>Echoes the mono <paramref name="input"/> and adds the repeats into <paramref name="left"/> and <paramref name="right"/>.</summary>
    public static void Process(float[] input, float[] left, float[] right, int delaySamples, float feedback, float wet)
    {
        if (delaySamples <= 0 || wet <= 0f)
        {
            return;
        }

        var lineLeft = new float[delaySamples];
        var lineRight = new float[delaySamples];
        var toneLeft = 0f;
        var toneRight = 0f;
        const float Darken = 0.35f;
        var index = 0;
        for (var n = 0; n < input.Length; n++)
        {
            var outLeft = lineLeft[index];
            var outRight = lineRight[index];
            toneLeft += (outLeft - toneLeft) * (1f - Darken);
            toneRight += (outRight - toneRight) * (1f - Darken);
            // The dry signal enters on the left; each side feeds the other, so repeats bounce across.
            lineLeft[index] = input[n] + (toneRight * feedback);
            lineRight[index] = toneLeft * feedback;
            left[n] += outLeft * wet;
            right[n] += outRight * wet;
            index = index + 1 == delaySamples ? 0 : index + 1;
        }
    }
}
