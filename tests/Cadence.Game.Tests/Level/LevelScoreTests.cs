/*
 * Checks LevelScore without opening a level. Each case presets a board's score and combo, plays a
 * short script of judgements or a single call into it, then compares the totals. The rows share
 * one scale: grades 1 to 4 are worth 25, 50, 75 and 100 points, multiplied by the combo.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>Score, combo and judgement counts for runs of judgements, without a level.</summary>
public sealed class LevelScoreTests
{
    /// <summary>
    /// Judgements in order: a grade 1 to 4 is a hit, "m" a note that passed unhit, "e" a tap at
    /// nothing. Counts are written miss, ok, good, great, perfect.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, "0 0 0 0 0", 0)]
    [InlineData("4 4 4", 0, 600, 3, "0 0 0 0 3", 0)]
    [InlineData("1 2 3 4", 0, 750, 4, "0 1 1 1 1", 0)]
    [InlineData("4 4 m 4", 0, 400, 1, "1 0 0 0 3", 0)]
    [InlineData("3 e 3", 0, 150, 1, "0 0 0 2 0", 1)]
    [InlineData("2 2 e m", 0, 150, 0, "1 0 2 0 0", 1)]
    [InlineData("4", 49, 5000, 50, "0 0 0 0 1", 0)]
    [InlineData("e 4", 49, 100, 1, "0 0 0 0 1", 1)]
    public void A_run_of_judgements_adds_up(string judgements, int comboBefore, int score, int combo, string counts, int emptyTaps)
    {
        // The preset combo reaches high multipliers cheaply: from 49, one grade 4 raises the combo
        // to 50 first and then pays 100 × 50 = 5000.
        var board = new LevelScore { Combo = comboBefore };

        foreach (var judgement in judgements.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (judgement)
            {
                case "m":
                    board.Miss();
                    break;
                case "e":
                    board.EmptyTap();
                    break;
                default:
                    // The script "1 2 3 4" pays 25×1 + 50×2 + 75×3 + 100×4 = 750.
                    board.Hit(int.Parse(judgement, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        Assert.Equal((score, combo, emptyTaps), (board.Score, board.Combo, board.EmptyTaps));
        Assert.Equal(counts, string.Join(' ', board.GradeCounts));
        // Misses must agree with the None slot of the grade counts.
        Assert.Equal(board.GradeCounts[HitWindows.None], board.Misses);
    }

    [Theory]
    [InlineData(HitWindows.None)]
    [InlineData(HitWindows.Perfect + 1)]
    [InlineData(-1)]
    public void A_hit_must_have_a_grade_and_a_wrong_one_leaves_the_board_alone(int level)
    {
        // Non-zero values, so a call that changed anything before throwing would show.
        var board = new LevelScore { Score = 300, Combo = 2 };

        Assert.Throws<ArgumentOutOfRangeException>(() => board.Hit(level));

        Assert.Equal((300, 2, "0 0 0 0 0"), (board.Score, board.Combo, string.Join(' ', board.GradeCounts)));
    }

    [Theory]
    [InlineData(0, 7, 1000, 1000)]
    [InlineData(3, 0, 1000, 1000)]
    [InlineData(3, 7, 1000, 1525)]
    public void Points_are_grade_times_the_present_combo_and_leave_the_combo_alone(int level, int combo, int before, int after)
    {
        // AddPoints multiplies by the combo as it stands: 75 × 7 = 525 on top of 1000, and nothing
        // for combo 0 or grade 0.
        var board = new LevelScore { Score = before, Combo = combo };

        board.AddPoints(level);

        Assert.Equal((after, combo), (board.Score, board.Combo));
    }
}
