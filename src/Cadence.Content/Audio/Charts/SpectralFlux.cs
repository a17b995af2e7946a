namespace Cadence.Content.Audio.Charts;

/// <summary>
/// How much new sound arrives at each moment of a stereo mix: the mix summed to mono, cut into
/// overlapping Hann-windowed blocks, and for each block the sum over frequencies of how much the
/// magnitude grew since the block before. A sound that starts above the others makes it spike; a
/// note hidden under a louder one barely moves it.
/// </summary>
public sealed class SpectralFlux
{
    /// <summary>Samples between blocks: 2.7 ms, fine enough to tell a note from its neighbours.</summary>
    public const int Hop = 128;

    /// <summary>The block's length, 21 ms: long enough to tell a bass note's pitch from a pad's.</summary>
    public const int Window = 1024;

    // In blocks. The attack's peak lands a few blocks after the note's first sample, when the
    // onset reaches the steep side of the window; "recent" ends before the attack's own rise.
    private const int AttackBefore = 2;
    private const int AttackAfter = 6;
    private const int RecentFrom = 24;
    private const int RecentTo = 6;
    private const int Around = 94;

    private readonly double[] _flux;

    private SpectralFlux(double[] flux) => _flux = flux;

    /// <summary>The flux of each block, block f centred on sample f × <see cref="Hop"/>.</summary>
    public IReadOnlyList<double> Values => _flux;

    /// <summary>
    /// How far the sound starting at <paramref name="sample"/> stands out, in decibels: the flux at
    /// its attack against both the usual flux of the half second around it (is it louder than the
    /// band's running texture?) and the strongest flux of the 50 ms before (is it more than the tail
    /// of what just sounded?). The lower of the two counts: a note must pass both to be heard.
    /// </summary>
    public double SalienceAt(long sample)
    {
        var centre = (int)(sample / Hop);
        var attack = Max(centre - AttackBefore, centre + AttackAfter);
        var before = Max(centre - RecentFrom, centre - RecentTo);
        var texture = Median(centre - Around, centre + Around);
        return Math.Min(Decibels(attack, texture), Decibels(attack, before));
    }

    /// <summary>Measures <paramref name="interleaved"/>, a stereo recording.</summary>
    public static SpectralFlux Of(float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        var frames = interleaved.Length / 2;
        var blocks = (frames / Hop) + 1;
        var flux = new double[blocks];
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
            var sum = 0.0;
            for (var k = 0; k < current.Length; k++)
            {
                current[k] = Math.Sqrt((re[k] * re[k]) + (im[k] * im[k]));
                sum += Math.Max(0, current[k] - previous[k]);
            }

            flux[b] = sum;
            (previous, current) = (current, previous);
        }

        return new SpectralFlux(flux);
    }

    private static double Decibels(double value, double reference) => 10 * Math.Log10((value + 1e-9) / (reference + 1e-9));

    private double Max(int from, int to)
    {
        var max = 0.0;
        for (var b = Math.Max(0, from); b <= Math.Min(to, _flux.Length - 1); b++)
        {
            max = Math.Max(max, _flux[b]);
        }

        return max;
    }

    private double Median(int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, _flux.Length - 1);
        if (to < from)
        {
            return 0;
        }

        var window = _flux[from..(to + 1)];
        Array.Sort(window);
        return window[window.Length / 2];
    }
}
