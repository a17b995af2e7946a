namespace Cadence.Game.Gameplay.Level;

/// <summary>Which way a player's taps lean on average, when they lean far enough to be worth calibrating.</summary>
public enum CalibrationHint
{
    None,
    Early,
    Late,
}

/// <summary>
/// What a run's taps add up to on the result screen: the count of every grade, the accuracy, the
/// longest combo, the mean and spread of the timing error, and a histogram of the errors. Kept as
/// running sums and a fixed set of bins, so a tap costs no allocation however long the song is.
/// </summary>
public sealed class TimingBreakdown
{
    /// <summary>Histogram bins, spread evenly across the Ok window from its early edge to its late edge; odd, so one bin sits on zero.</summary>
    public const int BinCount = 11;

    /// <summary>A mean error further than this from zero, either way, is worth a calibration.</summary>
    public const float HintThresholdMs = 15f;

    /// <summary>Taps it takes before the mean is trusted enough to suggest calibrating.</summary>
    public const int HintMinTaps = 5;

    private readonly int[] _counts = new int[HitWindows.Perfect + 1];
    private readonly int[] _bins = new int[BinCount];
    private double _mean;
    private double _squares;

    /// <summary>The windows the histogram spans; set by <see cref="Reset"/>.</summary>
    public GradeWindows Windows { get; private set; } = GradeWindows.Standard;

    /// <summary>Regular notes graded at each level 1 to 4; index 0 counts notes that passed unhit.</summary>
    public ReadOnlySpan<int> Counts => _counts;

    /// <summary>How many taps fell in each bin, earliest first.</summary>
    public ReadOnlySpan<int> Bins => _bins;

    public int Perfect => _counts[HitWindows.Perfect];

    public int Great => _counts[HitWindows.Great];

    public int Good => _counts[HitWindows.Good];

    public int Ok => _counts[HitWindows.Ok];

    public int Misses => _counts[HitWindows.None];

    /// <summary>Graded taps, the ones that have a timing error.</summary>
    public int Taps { get; private set; }

    /// <summary>Regular notes judged so far: graded taps and misses.</summary>
    public int Notes => Taps + Misses;

    /// <summary>The longest run of hits without a break.</summary>
    public int MaxCombo { get; private set; }

    /// <summary>
    /// Accuracy from 0 to 1, weighted by grade the way the score weighs hits: a Perfect is worth 1,
    /// a Great 3/4, a Good 1/2, an Ok 1/4 and a miss nothing, averaged over every regular note
    /// judged. A run with no note judged has an accuracy of 0.
    /// </summary>
    public double Accuracy
    {
        get
        {
            if (Notes == 0)
            {
                return 0;
            }

            var points = 0;
            for (var grade = HitWindows.Ok; grade <= HitWindows.Perfect; grade++)
            {
                points += grade * _counts[grade];
            }

            return points / (double)(HitWindows.Perfect * Notes);
        }
    }

    /// <summary>The mean timing error of the graded taps in milliseconds, negative when they lean early; 0 with no tap.</summary>
    public double MeanMs => Taps == 0 ? 0 : _mean;

    /// <summary>The spread of the timing error: the standard deviation of the graded taps' errors (over all of them, not a sample), in milliseconds.</summary>
    public double SpreadMs => Taps == 0 ? 0 : Math.Sqrt(_squares / Taps);

    /// <summary>Whether to suggest calibrating: the mean leans more than <see cref="HintThresholdMs"/> one way over at least <see cref="HintMinTaps"/> taps.</summary>
    public CalibrationHint Hint =>
        Taps < HintMinTaps ? CalibrationHint.None
        : MeanMs < -HintThresholdMs ? CalibrationHint.Early
        : MeanMs > HintThresholdMs ? CalibrationHint.Late
        : CalibrationHint.None;

    /// <summary>Forgets every tap; the histogram spans <paramref name="windows"/> from now on.</summary>
    public void Reset(GradeWindows windows)
    {
        Windows = windows;
        Array.Clear(_counts);
        Array.Clear(_bins);
        _mean = 0;
        _squares = 0;
        Taps = 0;
        MaxCombo = 0;
    }

    /// <summary>A graded tap, with the combo it made.</summary>
    public void Tap(TapJudgement tap, int combo)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tap.Grade, HitWindows.Ok);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tap.Grade, HitWindows.Perfect);
        _counts[tap.Grade]++;
        Taps++;
        MaxCombo = Math.Max(MaxCombo, combo);

        // Welford's running mean and sum of squares: one pass, and steady over thousands of taps.
        var error = (double)tap.ErrorMs;
        var delta = error - _mean;
        _mean += delta / Taps;
        _squares += delta * (error - _mean);
        _bins[BinOf(tap.ErrorMs)]++;
    }

    /// <summary>A regular note passed unhit.</summary>
    public void Miss() => _counts[HitWindows.None]++;

    /// <summary>The bin an error of <paramref name="errorMs"/> falls in; errors past either edge go to the edge's bin.</summary>
    public int BinOf(float errorMs)
    {
        var span = 2f * Windows.OkMs;
        var bin = (int)MathF.Floor((errorMs + Windows.OkMs) / span * BinCount);
        return Math.Clamp(bin, 0, BinCount - 1);
    }

    /// <summary>The early edge of bin <paramref name="bin"/>, in milliseconds.</summary>
    public float BinStartMs(int bin) => -Windows.OkMs + (bin * 2f * Windows.OkMs / BinCount);
}
