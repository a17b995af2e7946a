/*
 * Computes an unscaled forward Fourier transform by reordering the input and then merging ever
 * longer sub-transforms, using an order and factors that the constructor tabulates once, so one
 * instance serves many blocks of its size.
 */
namespace Cadence.Content.Audio.Charts;

/// <summary>An in-place radix-2 transform of one block of complex samples; the block's length is a power of two.</summary>
internal sealed class Fft
{
    private readonly int _size;
    private readonly int[] _reversed;
    private readonly double[] _cos;
    private readonly double[] _sin;

    public Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two.");
        }

        _size = size;
        _reversed = new int[size];
        var bits = (int)Math.Log2(size);
        for (var i = 0; i < size; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++)
            {
                // Mirrors the low bits of i: at size 8, i = 3 (011) gives r = 6 (110).
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            _reversed[i] = r;
        }

        _cos = new double[size / 2];
        _sin = new double[size / 2];
        for (var k = 0; k < size / 2; k++)
        {
            _cos[k] = Math.Cos(-2 * Math.PI * k / size);
            _sin[k] = Math.Sin(-2 * Math.PI * k / size);
        }
    }

    /// <summary>
    /// Overwrites both arrays, which need at least _size entries each; for real input, im must be
    /// zeroed before every call.
    /// </summary>
    public void Transform(double[] re, double[] im)
    {
        for (var i = 0; i < _size; i++)
        {
            var j = _reversed[i];
            // Reversal is its own inverse, so without this test the second visit to a pair would
            // undo its swap.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var length = 2; length <= _size; length <<= 1)
        {
            var half = length / 2;
            // The factors are tabulated for the full size, so shorter stages skip through them: at
            // size 8, length 4 has stride 2 and uses entries 0 and 2.
            var stride = _size / length;
            for (var start = 0; start < _size; start += length)
            {
                for (var k = 0; k < half; k++)
                {
                    var wr = _cos[k * stride];
                    var wi = _sin[k * stride];
                    var a = start + k;
                    var b = a + half;
                    var tr = (re[b] * wr) - (im[b] * wi);
                    var ti = (re[b] * wi) + (im[b] * wr);
                    // The b entries go first, as they need the a entries before the sums change
                    // them.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
