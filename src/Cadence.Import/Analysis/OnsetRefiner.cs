namespace Cadence.Import.Analysis;

/// <summary>
/// Finds the sample an onset starts on, near where the spectral frames put it. The frames are 21 ms
/// wide, too coarse for a tap; the signal itself, differenced so that a steady bass does not hide a
/// new note, shows a jump in energy over a millisecond or two, and the onset is the first sample of
/// that jump that reaches half its height.
/// </summary>
internal static class OnsetRefiner
{
    /// <summary>Energy bins of 1 ms.</summary>
    private const double BinSeconds = 0.001;

    /// <summary>The search runs from this long before the frame's centre ...</summary>
    private const double BeforeSeconds = 0.030;

    /// <summary>... to this long after it.</summary>
    private const double AfterSeconds = 0.020;

    /// <summary>The bins before a candidate bin that its energy is compared with.</summary>
    private const int Reference = 6;

    public static long Refine(float[] stereo, int sampleRate, long around, long notBefore)
    {
        var frames = stereo.Length / 2;
        var bin = Math.Max(1, (int)Math.Round(BinSeconds * sampleRate));
        var from = Math.Max(Math.Max(notBefore + 1, 1), around - (long)(BeforeSeconds * sampleRate));
        var to = Math.Min(frames - 1, around + (long)(AfterSeconds * sampleRate));
        var first = from - (Reference * bin);
        if (to - from < 2 * bin || first < 1)
        {
            return around;
        }

        var bins = (int)((to - first) / bin);
        var energy = new double[bins];
        var peak = 0.0;
        for (var j = 0; j < bins; j++)
        {
            var sum = 0.0;
            for (var n = first + ((long)j * bin); n < first + ((long)(j + 1) * bin); n++)
            {
                var d = Difference(stereo, n);
                sum += d * d;
            }

            energy[j] = sum;
            peak = Math.Max(peak, sum);
        }

        if (peak <= 0)
        {
            return around;
        }

        var floor = peak * 1e-4;
        var best = -1;
        var bestRise = double.NegativeInfinity;
        for (var j = Reference; j < bins; j++)
        {
            var before = 0.0;
            for (var k = j - Reference; k < j; k++)
            {
                before += energy[k];
            }

            var next = j + 1 < bins ? energy[j + 1] : energy[j];
            var rise = Math.Log((Math.Max(energy[j], next) + floor) / ((before / Reference) + floor));
            if (rise > bestRise)
            {
                bestRise = rise;
                best = j;
            }
        }

        // The first sample, from the bin before the jump on, whose difference reaches half the jump's largest.
        var jumpStart = first + ((long)(best - 1) * bin);
        var jumpEnd = Math.Min(frames - 1, first + ((long)(best + 2) * bin));
        var largest = 0.0;
        for (var n = jumpStart; n < jumpEnd; n++)
        {
            largest = Math.Max(largest, Math.Abs(Difference(stereo, n)));
        }

        for (var n = jumpStart; n < jumpEnd; n++)
        {
            if (Math.Abs(Difference(stereo, n)) >= 0.5 * largest)
            {
                return n;
            }
        }

        return around;
    }

    private static double Difference(float[] stereo, long n) =>
        0.5 * ((stereo[2 * n] + stereo[(2 * n) + 1]) - (stereo[(2 * n) - 2] + stereo[(2 * n) - 1]));
}
