namespace Cadence.Engine.Audio;

/// <summary>
/// Integrated loudness of a stereo mix in LUFS: each channel K-weighted (a high shelf for the head,
/// a high-pass for the ear's deafness to rumble), mean square in 400 ms blocks overlapping by 75 %,
/// blocks below −70 LUFS and then those 10 LU below the average left out, as broadcasters measure.
/// </summary>
public static class Loudness
{
    /// <summary>What an all-quiet signal measures.</summary>
    public const double Silence = -70.0;

    /// <summary>The one rate the K-weighting below is designed for; resample to it before measuring.</summary>
    public const int SampleRate = 48_000;

    /// <summary>The integrated loudness of interleaved stereo samples at 48 kHz.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> interleaved) => Measure(interleaved, default, interleaved.Length / 2, true);

    /// <summary>The integrated loudness of a stereo mix held as two channels of equal length.</summary>
    public static double IntegratedLufs(ReadOnlySpan<float> left, ReadOnlySpan<float> right) => Measure(left, right, left.Length, false);

    private static double Measure(ReadOnlySpan<float> first, ReadOnlySpan<float> second, int frames, bool interleaved)
    {
        const int Block = SampleRate * 4 / 10;
        const int Hop = Block / 4;
        if (frames < Block)
        {
            return Silence;
        }

        // Mean square per hop for each channel, then blocks are sums of four hops.
        var hops = frames / Hop;
        var energy = new double[hops];
        var shelfL = Shelf();
        var shelfR = Shelf();
        var passL = HighPass();
        var passR = HighPass();
        for (var h = 0; h < hops; h++)
        {
            var sum = 0.0;
            for (var i = h * Hop; i < (h + 1) * Hop; i++)
            {
                var l = passL.Process(shelfL.Process(interleaved ? first[2 * i] : first[i]));
                var r = passR.Process(shelfR.Process(interleaved ? first[(2 * i) + 1] : second[i]));
                sum += (l * l) + (r * r);
            }

            energy[h] = sum / Hop;
        }

        var blocks = new double[hops - 3];
        for (var b = 0; b < blocks.Length; b++)
        {
            blocks[b] = (energy[b] + energy[b + 1] + energy[b + 2] + energy[b + 3]) / 4.0;
        }

        var absolute = Gate(blocks, Power(Silence));
        if (double.IsNaN(absolute))
        {
            return Silence;
        }

        var relative = Gate(blocks, Math.Max(Power(Silence), absolute / 10.0));
        return double.IsNaN(relative) ? Silence : Lufs(relative);
    }

    private static double Gate(double[] blocks, double threshold)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var block in blocks)
        {
            if (block > threshold)
            {
                sum += block;
                count++;
            }
        }

        return count == 0 ? double.NaN : sum / count;
    }

    private static double Lufs(double power) => -0.691 + (10.0 * Math.Log10(power));

    private static double Power(double lufs) => Math.Pow(10.0, (lufs + 0.691) / 10.0);

    // The published K-weighting coefficients for 48 kHz.
    private static Biquad Shelf() => new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);

    private static Biquad HighPass() => new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);

    /// <summary>A direct-form biquad (a0 normalised to 1) in double precision, as a measurement wants.</summary>
    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public double Process(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
