namespace Cadence.Import.Analysis;

/// <summary>
/// Finds the sample an onset starts on, near where the coarse frames put it. The coarse frames are
/// 21 ms wide, too wide for a tap; here the same log-band flux runs on 5 ms frames half a
/// millisecond apart, over a few tens of milliseconds around the coarse time. Being a sum of
/// per-band rises on a log scale, it stays sharp under broadband noise, where a plain energy jump
/// would drown. The frame where the rise peaks sits a fixed distance from where the sound began,
/// which <see cref="Latency"/> takes back.
/// </summary>
internal static class OnsetRefiner
{
    private const int Window = 256;
    private const int Hop = 24;
    private const int Lag = 8;
    private const double Compression = 1000;

    /// <summary>The search runs from this long before the coarse time ...</summary>
    private const double BeforeSeconds = 0.030;

    /// <summary>... to this long after it.</summary>
    private const double AfterSeconds = 0.020;

    /// <summary>From the start of the frame whose rise peaks to the first sample of the sound, measured on clean clicks.</summary>
    internal const int Latency = 118;

    private static readonly int[] s_edges = [1, 2, 3, 4, 6, 8, 11, 16, 22, 32, 45, 64, 86, 110];

    public static long Refine(float[] stereo, int sampleRate, long around, long notBefore)
    {
        var frames = stereo.Length / 2;
        var from = Math.Max(notBefore + 1, around - (long)(BeforeSeconds * sampleRate));
        var firstFrame = from - Window - (Lag * Hop);
        var last = Math.Min(frames - Window, around + (long)(AfterSeconds * sampleRate));
        if (firstFrame < 0 || last <= from)
        {
            return around;
        }

        var count = (int)((last - firstFrame) / Hop) + 1;
        var bands = s_edges.Length - 1;
        var levels = new double[count, bands];
        var fft = new Fft(Window);
        var re = new double[Window];
        var im = new double[Window];
        for (var f = 0; f < count; f++)
        {
            var start = firstFrame + ((long)f * Hop);
            for (var i = 0; i < Window; i++)
            {
                var n = 2 * (start + i);
                re[i] = 0.5 * (stereo[n] + stereo[n + 1]) * Hann[i];
                im[i] = 0;
            }

            fft.Forward(re, im);
            for (var b = 0; b < bands; b++)
            {
                var sum = 0.0;
                for (var k = s_edges[b]; k < s_edges[b + 1]; k++)
                {
                    sum += (re[k] * re[k]) + (im[k] * im[k]);
                }

                var magnitude = 2 * Math.Sqrt(sum / (s_edges[b + 1] - s_edges[b])) / (Window / 2.0);
                levels[f, b] = Math.Log(1 + (Compression * magnitude));
            }
        }

        var best = -1;
        var bestRise = 0.0;
        for (var f = Lag; f < count; f++)
        {
            var rise = 0.0;
            for (var b = 0; b < bands; b++)
            {
                rise += Math.Max(0, levels[f, b] - levels[f - Lag, b]);
            }

            // The window's last sample is where a sound first enters it.
            var enters = firstFrame + ((long)f * Hop) + Window;
            if (rise > bestRise && enters >= from)
            {
                bestRise = rise;
                best = f;
            }
        }

        if (best < 0)
        {
            return around;
        }

        var at = firstFrame + ((long)best * Hop) + Latency;
        return Math.Max(notBefore + 1, at);
    }

    private static readonly double[] Hann = MakeHann();

    private static double[] MakeHann()
    {
        var hann = new double[Window];
        for (var i = 0; i < Window; i++)
        {
            hann[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Window));
        }

        return hann;
    }
}
