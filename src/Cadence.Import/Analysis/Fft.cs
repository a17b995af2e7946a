/*
 * Turns a block of complex samples into its spectrum, overwriting the caller's two arrays. The
 * constructor fills the tables for one size; Forward only reads them, first reordering the input,
 * then merging ever longer transforms. Results are unscaled: a constant 1 gives the size in bin 0.
 */
namespace Cadence.Import.Analysis;

/// <summary>An in-place radix-2 complex FFT of one fixed size, its twiddles and bit reversal worked out once.</summary>
internal sealed class Fft
{
    private readonly int _size;
    private readonly double[] _cos;
    private readonly double[] _sin;
    private readonly int[] _reverse;

    public Fft(int size)
    {
        // Clearing the lowest set bit leaves zero only for a power of two; the first test also
        // turns away 1.
        if (size < 2 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two.");
        }

        _size = size;
        _cos = new double[size / 2];
        _sin = new double[size / 2];
        for (var i = 0; i < size / 2; i++)
        {
            _cos[i] = Math.Cos(-2 * Math.PI * i / size);
            _sin[i] = Math.Sin(-2 * Math.PI * i / size);
        }

        _reverse = new int[size];
        var bits = (int)Math.Log2(size);
        for (var i = 0; i < size; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++)
            {
                // Mirrors the index's bits: for size 8, 1 (001) goes to 4 (100).
                r |= ((i >> b) & 1) << (bits - 1 - b);
            }

            _reverse[i] = r;
        }
    }

    public int Size => _size;

    public void Forward(double[] re, double[] im)
    {
        for (var i = 0; i < _size; i++)
        {
            var j = _reverse[i];
            // Swapping only when j is larger handles each pair once; a second swap would undo the
            // first.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var length = 2; length <= _size; length <<= 1)
        {
            var half = length / 2;
            // Shorter transforms stride through the full-size table: at size 8 and length 4, k = 1
            // reads entry 2, a quarter turn.
            var step = _size / length;
            for (var start = 0; start < _size; start += length)
            {
                for (var k = 0; k < half; k++)
                {
                    var c = _cos[k * step];
                    var s = _sin[k * step];
                    var a = start + k;
                    var b = a + half;
                    var tr = (re[b] * c) - (im[b] * s);
                    var ti = (re[b] * s) + (im[b] * c);
                    // The b half is written first because it needs the old a values.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
