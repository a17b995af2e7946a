namespace Cadence.Import.Analysis;

/// <summary>
/// The beat period from the autocorrelation of the onset strength. A lag is scored by the
/// correlation at it and at its first few multiples, since a true beat repeats at two, three and
/// four beats as well, where a lag of a beat and a half, or of a half-beat, does not at all of them;
/// the score is weighed by a prior around 120 BPM (log-Gaussian, an octave wide) so that half and
/// double the tempo, which score almost as well, lose to the one a player would tap. The onset
/// strength is first reduced to its accents, squared, so the even patter of the fastest notes does
/// not make every multiple of their spacing look alike.
/// </summary>
internal static class TempoEstimator
{
    public const double MinBpm = 50;
    public const double MaxBpm = 240;
    public const double PriorBpm = 120;
    public const double PriorOctaves = 1.0;

    /// <summary>The share of the slower pulse's correlation, at one and at three of the faster pulse's periods, at which the pulse twice as fast is taken instead.</summary>
    public const double FasterPulseShare = 0.43;

    /// <summary>A pulse faster than this is a subdivision to a player, not the beat, however regular.</summary>
    public const double FasterPulseMaxBpm = 200;

    /// <summary>Multiples of a lag that vouch for it: one to four beats.</summary>
    public const int Multiples = 4;

    /// <summary>The beat period in frames (fractional, from a parabola through the best lag and its neighbours).</summary>
    public static double PeriodFrames(OnsetStrength strength, CancellationToken cancellation)
    {
        var values = Centred(Accents(strength.Values));
        var fps = strength.FramesPerSecond;
        var minLag = (int)Math.Floor(60 * fps / MaxBpm);
        var maxLag = Math.Min(values.Length - 1, (int)Math.Ceiling(60 * fps / MinBpm));
        if (maxLag <= minLag + 2)
        {
            return 60 * fps / PriorBpm;
        }

        var longest = Math.Min(values.Length - 1, (Multiples * maxLag) + 1);
        var correlation = new double[longest + 2];
        for (var lag = 1; lag <= longest; lag++)
        {
            if ((lag & 15) == 0)
            {
                cancellation.ThrowIfCancellationRequested();
            }

            var sum = 0.0;
            for (var i = lag; i < values.Length; i++)
            {
                sum += values[i] * values[i - lag];
            }

            correlation[lag] = sum / (values.Length - lag);
        }

        var best = minLag;
        var bestScore = double.NegativeInfinity;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            if (correlation[lag] < correlation[lag - 1] || correlation[lag] < correlation[lag + 1])
            {
                continue;
            }

            var bpm = 60 * fps / lag;
            var octaves = Math.Log2(bpm / PriorBpm) / PriorOctaves;
            var score = Harmonic(correlation, lag, longest) * Math.Exp(-0.5 * octaves * octaves);
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        // Squared accents favour the slower of two pulses an octave apart; when the faster one is
        // nearly as regular, it is the one the music moves at. Its evidence is taken at one and at
        // three of its periods, the odd ones the slower pulse does not share: eighths under a slow
        // beat, smeared by a room's echo, can correlate at one half-beat, but a faster beat keeps
        // its pulse at three as well.
        var half = LocalPeak(correlation, best / 2);
        var threeHalves = LocalPeak(correlation, (3 * best) / 2);
        var fasterEvidence = Math.Min(correlation[half], correlation[threeHalves]);
        if (60 * fps / half <= FasterPulseMaxBpm && fasterEvidence >= FasterPulseShare * correlation[best])
        {
            best = half;
        }

        var (a, b, c) = (correlation[best - 1], correlation[best], correlation[best + 1]);
        var bend = a - (2 * b) + c;
        var shift = bend < 0 ? Math.Clamp(0.5 * (a - c) / bend, -0.5, 0.5) : 0;
        return best + shift;
    }

    private static int LocalPeak(double[] correlation, int lag)
    {
        var best = lag;
        for (var k = Math.Max(1, lag - 1); k <= lag + 1 && k < correlation.Length; k++)
        {
            if (correlation[k] > correlation[best])
            {
                best = k;
            }
        }

        return best;
    }

    /// <summary>The correlation at the lag and its multiples, each multiple taken at its best within a frame either side.</summary>
    private static double Harmonic(double[] correlation, int lag, int longest)
    {
        var sum = 0.0;
        for (var k = 1; k <= Multiples; k++)
        {
            var at = k * lag;
            if (at + 1 > longest)
            {
                break;
            }

            sum += Math.Max(correlation[at], Math.Max(correlation[at - 1], correlation[at + 1]));
        }

        return sum;
    }

    /// <summary>
    /// What stands above its surroundings (50 ms each side), squared: the accents that carry the
    /// beat count for more than the even patter of the fastest notes, which would otherwise make every
    /// multiple of their spacing look alike.
    /// </summary>
    private static double[] Accents(double[] values)
    {
        const int Radius = 10;
        var prefix = new double[values.Length + 1];
        for (var i = 0; i < values.Length; i++)
        {
            prefix[i + 1] = prefix[i] + values[i];
        }

        var accents = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var low = Math.Max(0, i - Radius);
            var high = Math.Min(values.Length, i + Radius + 1);
            var above = Math.Max(0, values[i] - ((prefix[high] - prefix[low]) / (high - low)));
            accents[i] = above * above;
        }

        return accents;
    }

    private static double[] Centred(double[] values)
    {
        var mean = values.Length == 0 ? 0 : values.Average();
        var centred = new double[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            centred[i] = values[i] - mean;
        }

        return centred;
    }
}
