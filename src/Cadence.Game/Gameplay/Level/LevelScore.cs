namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// A run's score and combo with its judgement counters. A hit is worth its grade times the combo
/// it makes times <see cref="PointsPerLevel"/>, so a streak pays more the longer it lasts; a miss or
/// a tap at nothing breaks the combo and costs no points.
/// </summary>
public sealed class LevelScore
{
    /// <summary>Points per grade level and combo step.</summary>
    public const int PointsPerLevel = 25;

    private readonly int[] _gradeCounts = new int[HitWindows.Perfect + 1];

    public int Score { get; set; }

    public int Combo { get; set; }

    /// <summary>Regular notes graded at each level 1 to 4; index 0 counts regular notes that passed unhit.</summary>
    public int[] GradeCounts => _gradeCounts;

    /// <summary>Regular notes that passed the character unhit.</summary>
    public int Misses => _gradeCounts[HitWindows.None];

    /// <summary>Taps that graded nothing.</summary>
    public int EmptyTaps { get; private set; }

    /// <summary>A regular note hit at <paramref name="level"/>: the combo grows first, so the hit is paid with the combo it makes.</summary>
    public void Hit(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, HitWindows.Ok);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, HitWindows.Perfect);
        Combo++;
        _gradeCounts[level]++;
        AddPoints(level);
    }

    /// <summary>Adds what a hit at <paramref name="level"/> is worth at the present combo; level 0 adds nothing.</summary>
    public void AddPoints(int level) => Score += level * Combo * PointsPerLevel;

    /// <summary>A regular note passed unhit.</summary>
    public void Miss()
    {
        Combo = 0;
        _gradeCounts[HitWindows.None]++;
    }

    /// <summary>A tap that no note answered.</summary>
    public void EmptyTap()
    {
        Combo = 0;
        EmptyTaps++;
    }
}
