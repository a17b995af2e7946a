namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// A room made of eight damped feedback combs in parallel and four allpasses in series per side,
/// with slightly different lengths left and right for width. The input is high-passed first so
/// that bass and kick do not wash the mix in a low rumble.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime lengths (samples at 48 kHz) keep the combs' echoes from lining up into a buzz.
    private static readonly int[] s_combLengths = [1215, 1293, 1390, 1476, 1548, 1623, 1695, 1760];
    private static readonly int[] s_allpassLengths = [605, 480, 371, 245];
    private const int StereoSpread = 25;

    private readonly float[][] _combs = new float[16][];
    private readonly float[] _combStore = new float[16];
    private readonly int[] _combIndex = new int[16];
    private readonly float[][] _allpasses = new float[8][];
    private readonly int[] _allpassIndex = new int[8];
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0 (small room) .. 1 (hall).</param>
    /// <param name="damping">0 (bright) .. 1 (dark).</param>
    public Reverb(float size, float damping)
    {
        _feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        _damp = 0.05f + (0.6f * Math.Clamp(damping, 0f, 1f));
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < 8; i++)
            {
                _combs[(side * 8) + i] = new float[s_combLengths[i] + (side * StereoSpread)];
            }

            for (var i = 0; i < 4; i++)
            {
                _allpasses[(side * 4) + i] = new float[s_allpassLengths[i] + (side * StereoSpread)];
            }
        }
    }

    /// <summary>Runs the mono <paramref name="input"/> through the room and adds the wet result into <paramref name="left"/> and <paramref name="right"/>.</summary>
    public void Process(float[] input, float[] left, float[] right, float wet)
    {
        var lowCut = new StateVariableFilter();
        lowCut.Tune(280f, 0.1f, AudioFormat.SampleRate);
        for (var n = 0; n < input.Length; n++)
        {
            // The combs sum to a lot of gain; a small input keeps the tank well inside its range.
            var x = lowCut.Process(input[n], FilterMode.HighPass) * 0.03f;
            left[n] += Side(0, x) * wet;
            right[n] += Side(1, x) * wet;
        }
    }

    private float Side(int side, float x)
    {
        var sum = 0f;
        for (var i = side * 8; i < (side * 8) + 8; i++)
        {
            var buffer = _combs[i];
            var index = _combIndex[i];
            var output = buffer[index];
            _combStore[i] = (output * (1f - _damp)) + (_combStore[i] * _damp);
            buffer[index] = x + (_combStore[i] * _feedback);
            _combIndex[i] = index + 1 == buffer.Length ? 0 : index + 1;
            sum += output;
        }

        for (var i = side * 4; i < (side * 4) + 4; i++)
        {
            var buffer = _allpasses[i];
            var index = _allpassIndex[i];
            var delayed = buffer[index];
            buffer[index] = sum + (delayed * 0.5f);
            sum = delayed - sum;
            _allpassIndex[i] = index + 1 == buffer.Length ? 0 : index + 1;
        }

        return sum;
    }
}
