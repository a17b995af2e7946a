namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// A room made of eight damped feedback combs in parallel and four allpasses in series per side,
/// with slightly different lengths left and right for width. The input is high-passed first so
/// that bass and kick do not wash the mix in a low rumble. Each filter runs over the whole
/// recording in turn, which keeps its state in registers.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime lengths (samples at 48 kHz) keep the combs' echoes from lining up into a buzz.
    private static readonly int[] s_combLengths = [1215, 1293, 1390, 1476, 1548, 1623, 1695, 1760];
    private static readonly int[] s_allpassLengths = [605, 480, 371, 245];
    private const int StereoSpread = 25;

    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0 (small room) .. 1 (hall).</param>
    /// <param name="damping">0 (bright) .. 1 (dark).</param>
    public Reverb(float size, float damping)
    {
        _feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        _damp = 0.05f + (0.6f * Math.Clamp(damping, 0f, 1f));
    }

    /// <summary>Runs the mono <paramref name="input"/> through the room and adds the wet result into <paramref name="left"/> and <paramref name="right"/>.</summary>
    public void Process(float[] input, float[] left, float[] right, float wet)
    {
        var fed = new float[input.Length];
        var lowCut = new StateVariableFilter();
        lowCut.Tune(280f, 0.1f, AudioFormat.SampleRate);
        for (var n = 0; n < input.Length; n++)
        {
            // The combs sum to a lot of gain; a small input keeps the tank well inside its range.
            fed[n] = lowCut.Process(input[n], FilterMode.HighPass) * 0.03f;
        }

        var side = new float[input.Length];
        for (var channel = 0; channel < 2; channel++)
        {
            Array.Clear(side);
            foreach (var length in s_combLengths)
            {
                Comb(fed, side, new float[length + (channel * StereoSpread)]);
            }

            foreach (var length in s_allpassLengths)
            {
                Allpass(side, new float[length + (channel * StereoSpread)]);
            }

            var target = channel == 0 ? left : right;
            for (var n = 0; n < side.Length; n++)
            {
                target[n] += side[n] * wet;
            }
        }
    }

    // Both filters walk the recording in runs that end where the delay line wraps, so the inner
    // loops need no wrap test and the JIT can drop most bounds checks.
    private void Comb(float[] input, float[] sum, float[] line)
    {
        var feedback = _feedback;
        var damp = _damp;
        var keep = 1f - damp;
        var store = 0f;
        var index = 0;
        for (var n = 0; n < input.Length;)
        {
            var run = Math.Min(input.Length - n, line.Length - index);
            var delay = line.AsSpan(index, run);
            var fed = input.AsSpan(n, run);
            var total = sum.AsSpan(n, run);
            for (var k = 0; k < delay.Length; k++)
            {
                var output = delay[k];
                store = (output * keep) + (store * damp);
                delay[k] = fed[k] + (store * feedback);
                total[k] += output;
            }

            n += run;
            index = (index + run) % line.Length;
        }
    }

    private static void Allpass(float[] signal, float[] line)
    {
        var index = 0;
        for (var n = 0; n < signal.Length;)
        {
            var run = Math.Min(signal.Length - n, line.Length - index);
            var delay = line.AsSpan(index, run);
            var values = signal.AsSpan(n, run);
            for (var k = 0; k < delay.Length; k++)
            {
                var delayed = delay[k];
                var x = values[k];
                delay[k] = x + (delayed * 0.5f);
                values[k] = delayed - x;
            }

            n += run;
            index = (index + run) % line.Length;
        }
    }
}
