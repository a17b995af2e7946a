namespace Cadence.Import.Decoding;

/// <summary>
/// Band-limited rate conversion of a stereo stream: a Kaiser-windowed sinc, cut off just under the
/// lower of the two Nyquist rates, tabulated per phase. Common rate pairs are exact ratios with few
/// phases (44.1 kHz to 48 kHz has 160); an odd rate rounds to the nearest of 4096 phases, a timing
/// error of a few hundredths of a microsecond.
/// </summary>
internal sealed class Resampler
{
    private const int ZeroCrossings = 24;
    private const double Beta = 9.0;
    private const double Passband = 0.94;
    private const int MaxPhases = 4096;

    private readonly long _inRate;
    private readonly long _outRate;
    private readonly int _phases;
    private readonly int _halfTaps;
    private readonly float[] _table;
    private readonly bool _exact;
    private readonly float[] _out = new float[2 * 4096];
    private float[] _left = new float[8192];
    private float[] _right = new float[8192];
    private long _bufferStart;
    private int _count;
    private long _produced;
    private long _consumed;

    public Resampler(int inRate, int outRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(inRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outRate);
        _inRate = inRate;
        _outRate = outRate;
        var divisor = Gcd(inRate, outRate);
        _phases = (int)Math.Min(outRate / divisor, MaxPhases);
        _exact = _phases == outRate / divisor;
        var cutoff = Math.Min(1.0, outRate / (double)inRate) * Passband;
        _halfTaps = (int)Math.Ceiling(ZeroCrossings / cutoff);
        _table = Table(_phases, _halfTaps, cutoff);
    }

    /// <summary>Output frames for an input of the given length.</summary>
    public long OutputFrames(long inputFrames) => inputFrames * _outRate / _inRate;

    /// <summary>Adds input frames and hands every output frame they complete to <paramref name="sink"/>.</summary>
    public void Push(ReadOnlySpan<float> left, ReadOnlySpan<float> right, ISampleSink sink)
    {
        Append(left, right);
        _consumed += left.Length;
        Produce(sink, _bufferStart + _count - _halfTaps);
    }

    /// <summary>Finishes the stream: the last frames see silence past the end.</summary>
    public void Flush(ISampleSink sink)
    {
        var silence = new float[_halfTaps + 1];
        Append(silence, silence);
        Produce(sink, long.MaxValue);
    }

    private void Produce(ISampleSink sink, long lastUsable)
    {
        var total = OutputFrames(_consumed);
        var filled = 0;
        while (_produced < total)
        {
            var position = _produced * _inRate;
            var index = position / _outRate;
            if (index + _halfTaps > _bufferStart + _count - 1 || index > lastUsable)
            {
                break;
            }

            var fraction = position % _outRate;
            var phase = _exact
                ? (int)(fraction * _phases / _outRate)
                : (int)Math.Min(_phases - 1, Math.Round(fraction * (double)_phases / _outRate));

            var taps = _table.AsSpan(phase * 2 * _halfTaps, 2 * _halfTaps);
            var first = (int)(index - _halfTaps + 1 - _bufferStart);
            double l = 0, r = 0;
            for (var k = 0; k < taps.Length; k++)
            {
                var at = first + k;
                if (at >= 0)
                {
                    l += taps[k] * _left[at];
                    r += taps[k] * _right[at];
                }
            }

            _out[filled++] = (float)l;
            _out[filled++] = (float)r;
            _produced++;
            if (filled == _out.Length)
            {
                sink.Write(_out);
                filled = 0;
            }
        }

        sink.Write(_out.AsSpan(0, filled));

        Discard((_produced * _inRate / _outRate) - _halfTaps);
    }

    private void Append(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        if (_count + left.Length > _left.Length)
        {
            var size = Math.Max(_left.Length * 2, _count + left.Length);
            Array.Resize(ref _left, size);
            Array.Resize(ref _right, size);
        }

        left.CopyTo(_left.AsSpan(_count));
        right.CopyTo(_right.AsSpan(_count));
        _count += left.Length;
    }

    private void Discard(long keepFrom)
    {
        var drop = (int)Math.Clamp(keepFrom - _bufferStart, 0, _count);
        if (drop == 0)
        {
            return;
        }

        Array.Copy(_left, drop, _left, 0, _count - drop);
        Array.Copy(_right, drop, _right, 0, _count - drop);
        _count -= drop;
        _bufferStart += drop;
    }

    /// <summary>Tap k of phase p weighs input sample (index − halfTaps + 1 + k) for an output at index + p/phases.</summary>
    private static float[] Table(int phases, int halfTaps, double cutoff)
    {
        var table = new float[phases * 2 * halfTaps];
        var norm = Bessel0(Beta);
        for (var p = 0; p < phases; p++)
        {
            var offset = p / (double)phases;
            var sum = 0.0;
            for (var k = 0; k < 2 * halfTaps; k++)
            {
                var t = offset + halfTaps - 1 - k;     // output time minus input time, in input samples
                var x = t / halfTaps;
                var window = Math.Abs(x) >= 1 ? 0 : Bessel0(Beta * Math.Sqrt(1 - (x * x))) / norm;
                var value = cutoff * Sinc(cutoff * t) * window;
                table[(p * 2 * halfTaps) + k] = (float)value;
                sum += value;
            }

            // Each phase sums to one, so a constant passes unchanged whatever the phase.
            for (var k = 0; k < 2 * halfTaps; k++)
            {
                table[(p * 2 * halfTaps) + k] = (float)(table[(p * 2 * halfTaps) + k] / sum);
            }
        }

        return table;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Bessel0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 50; k++)
        {
            term *= x / (2 * k);
            var squared = term * term;
            sum += squared;
            if (squared < sum * 1e-17)
            {
                break;
            }
        }

        return sum;
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
