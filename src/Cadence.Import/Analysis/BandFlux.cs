namespace Cadence.Import.Analysis;

/// <summary>
/// Onset strength by band flux: short Hann-windowed magnitude frames, pooled into bands a third of an
/// octave wide and log-compressed, so a quiet hi-hat counts beside a loud bass; each band's rise
/// over a little while before (against the loudest of its neighbours, so a sliding pitch does not
/// count as new), half-wave rectified and summed.
/// </summary>
internal static class BandFlux
{
    public const int Window = 1024;
    public const int Hop = 240;

    /// <summary>Frames back that each frame is compared with: 10 ms.</summary>
    private const int Lag = 2;

    private const double Compression = 1000;
    private const double LowHz = 40;
    private const double HighHz = 16000;
    private const double BandsPerOctave = 3;

    public static OnsetStrength Compute(float[] stereo, int sampleRate, CancellationToken cancellation, Action<double>? progress = null)
    {
        var frames = stereo.Length / 2;
        var count = Math.Max(0, ((frames - Window) / Hop) + 1);
        var fft = new Fft(Window);
        var hann = new double[Window];
        var windowSum = 0.0;
        for (var i = 0; i < Window; i++)
        {
            hann[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Window));
            windowSum += hann[i];
        }

        var edges = BandEdges(sampleRate);
        var bands = edges.Length - 1;
        var history = new double[Lag + 1][];
        for (var h = 0; h <= Lag; h++)
        {
            history[h] = new double[bands];
        }

        var re = new double[Window];
        var im = new double[Window];
        var flux = new double[count];
        for (var f = 0; f < count; f++)
        {
            if ((f & 1023) == 0)
            {
                cancellation.ThrowIfCancellationRequested();
                progress?.Invoke(f / (double)count);
            }

            var start = f * Hop;
            for (var i = 0; i < Window; i++)
            {
                var n = 2 * (start + i);
                re[i] = 0.5 * (stereo[n] + stereo[n + 1]) * hann[i];
                im[i] = 0;
            }

            fft.Forward(re, im);
            var current = history[f % (Lag + 1)];
            for (var b = 0; b < bands; b++)
            {
                var sum = 0.0;
                for (var k = edges[b]; k < edges[b + 1]; k++)
                {
                    sum += (re[k] * re[k]) + (im[k] * im[k]);
                }

                var magnitude = 2 * Math.Sqrt(sum / (edges[b + 1] - edges[b])) / windowSum;
                current[b] = Math.Log(1 + (Compression * magnitude));
            }

            if (f < Lag)
            {
                continue;
            }

            var before = history[(f - Lag) % (Lag + 1)];
            var rise = 0.0;
            for (var b = 0; b < bands; b++)
            {
                var reference = before[b];
                if (b > 0)
                {
                    reference = Math.Max(reference, before[b - 1]);
                }

                if (b + 1 < bands)
                {
                    reference = Math.Max(reference, before[b + 1]);
                }

                rise += Math.Max(0, current[b] - reference);
            }

            flux[f] = rise;
        }

        return new OnsetStrength(flux, Hop, Window, sampleRate);
    }

    /// <summary>FFT bin edges of the bands; at the bottom, where bands are narrower than a bin, they widen to one bin.</summary>
    private static int[] BandEdges(int sampleRate)
    {
        var binHz = sampleRate / (double)Window;
        var top = Math.Min(HighHz, sampleRate / 2.0 * 0.95);
        var edges = new List<int> { Math.Max(1, (int)Math.Round(LowHz / binHz)) };
        var hz = LowHz;
        while (hz < top)
        {
            hz *= Math.Pow(2, 1 / BandsPerOctave);
            var bin = (int)Math.Round(Math.Min(hz, top) / binHz);
            if (bin > edges[^1])
            {
                edges.Add(bin);
            }
        }

        return [.. edges];
    }
}
