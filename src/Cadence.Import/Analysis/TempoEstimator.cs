namespace Cadence.Import.Analysis;

/// <summary>
/// The beat period from the autocorrelation of the onset strength: the lag at which the music most
/// resembles itself, weighed by a prior around 120 BPM (log-Gaussian, an octave wide) so that half
/// and double the tempo, which correlate almost as well, lose to the one a player would tap.
/// </summary>
internal static class TempoEstimator
{
    public const double MinBpm = 50;
    public const double MaxBpm = 240;
    public const double PriorBpm = 120;
    public const double PriorOctaves = 1.0;

    /// <summary>The beat period in frames (fractional, from a parabola through the best lag and its neighbours).</summary>
    public static double PeriodFrames(OnsetStrength strength, CancellationToken cancellation)
    {
        var values = Centred(strength.Values);
        var fps = strength.FramesPerSecond;
        var minLag = (int)Math.Floor(60 * fps / MaxBpm);
        var maxLag = Math.Min(values.Length - 1, (int)Math.Ceiling(60 * fps / MinBpm));
        if (maxLag <= minLag + 2)
        {
            return 60 * fps / PriorBpm;
        }

        var correlation = new double[maxLag + 2];
        for (var lag = minLag - 1; lag <= maxLag + 1; lag++)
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
            var score = correlation[lag] * Math.Exp(-0.5 * octaves * octaves);
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        var (a, b, c) = (correlation[best - 1], correlation[best], correlation[best + 1]);
        var bend = a - (2 * b) + c;
        var shift = bend < 0 ? Math.Clamp(0.5 * (a - c) / bend, -0.5, 0.5) : 0;
        return best + shift;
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
