namespace Cadence.Content.Audio.Charts;

/// <summary>
/// How much new sound arrives at each moment of a stereo mix: the mix summed to mono, cut into
/// overlapping Hann-windowed blocks, and for each block the sum over frequencies of how much the
/// magnitude grew since the block before, once over the whole band and once over the bright part
/// alone (above about 2 kHz), where every attack has its edge. A sound that starts above the others
/// makes both spike; a note hidden under a louder one, or a soft attack under ringing notes, barely
/// moves them.
/// </summary>
public sealed class MixFlux
{
    /// <summary>Samples between blocks: 2.7 ms, fine enough to tell a note from its neighbours.</summary>
    public const int Hop = 128;

    /// <summary>The block's length, 21 ms: long enough to tell a bass note's pitch from a pad's.</summary>
    public const int Window = 1024;

    /// <summary>The first frequency bin of the bright part: 43 × 48000 / 1024 ≈ 2 kHz.</summary>
    private const int BrightBin = 43;

    // In blocks. The attack's peak lands a few blocks after the note's first sample, when the
    // onset reaches the steep side of the window; "recent" ends before the attack's own rise.
    private const int AttackBefore = 2;
    private const int AttackAfter = 6;
    private const int RecentFrom = 14;
    private const int RecentTo = 6;
    private const int Around = 94;

    private readonly double[] _flux;
    private readonly double[] _bright;

    private MixFlux(double[] flux, double[] bright) => (_flux, _bright) = (flux, bright);

    /// <summary>The whole band's flux of each block, block f centred on sample f × <see cref="Hop"/>.</summary>
    public IReadOnlyList<double> Values => _flux;

    /// <summary>The bright part's flux of each block.</summary>
    public IReadOnlyList<double> Bright => _bright;

    /// <summary>
    /// How far the sound starting at <paramref name="sample"/> stands out, in decibels: the flux at
    /// its attack against both the usual flux of the half second around it (is it louder than the
    /// band's running texture?) and the strongest flux of the 20 ms before its rise (is it more than the tail
    /// of what just sounded?), in the whole band and in the bright part. The lowest of the four
    /// counts: a note must pass them all to be heard.
    /// </summary>
    public double SalienceAt(long sample) => Math.Min(Rise(_flux, sample), Rise(_bright, sample));

    private static double Rise(double[] flux, long sample)
    {
        var centre = (int)(sample / Hop);
        var attack = Max(flux, centre - AttackBefore, centre + AttackAfter);
        var before = Max(flux, centre - RecentFrom, centre - RecentTo);
        var texture = Median(flux, centre - Around, centre + Around);
        return Math.Min(Decibels(attack, texture), Decibels(attack, before));
    }

    /// <summary>Measures <paramref name="interleaved"/>, a stereo recording.</summary>
    public static MixFlux Of(float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        var frames = interleaved.Length / 2;
        var blocks = (frames / Hop) + 1;
        var flux = new double[blocks];
        var bright = new double[blocks];
        var fft = new Fft(Window);
        var hann = new double[Window];
        for (var i = 0; i < Window; i++)
        {
            hann[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Window));
        }

        var re = new double[Window];
        var im = new double[Window];
        var previous = new double[(Window / 2) + 1];
        var current = new double[previous.Length];
        for (var b = 0; b < blocks; b++)
        {
            var first = ((long)b * Hop) - (Window / 2);
            for (var i = 0; i < Window; i++)
            {
                var at = first + i;
                re[i] = at >= 0 && at < frames ? ((double)interleaved[2 * at] + interleaved[(2 * at) + 1]) * hann[i] : 0;
                im[i] = 0;
            }

            fft.Transform(re, im);
            double sum = 0, high = 0;
            for (var k = 0; k < current.Length; k++)
            {
                current[k] = Math.Sqrt((re[k] * re[k]) + (im[k] * im[k]));
                var growth = Math.Max(0, current[k] - previous[k]);
                sum += growth;
                high += k >= BrightBin ? growth : 0;
            }

            flux[b] = sum;
            bright[b] = high;
            (previous, current) = (current, previous);
        }

        return new MixFlux(flux, bright);
    }

    private static double Decibels(double value, double reference) => 10 * Math.Log10((value + 1e-9) / (reference + 1e-9));

    private static double Max(double[] flux, int from, int to)
    {
        var max = 0.0;
        for (var b = Math.Max(0, from); b <= Math.Min(to, flux.Length - 1); b++)
        {
            max = Math.Max(max, flux[b]);
        }

        return max;
    }

    private static double Median(double[] flux, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, flux.Length - 1);
        if (to < from)
        {
            return 0;
        }

        var window = flux[from..(to + 1)];
        Array.Sort(window);
        return window[window.Length / 2];
    }
}
