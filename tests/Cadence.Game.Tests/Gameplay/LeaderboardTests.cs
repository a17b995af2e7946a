/*
 * Checks the board of 199 invented opponents and the player that is built for a song. Scores are
 * drawn from bands that depend on the number of notes, so tests set the chart before start-up
 * builds the board. GetRankData then returns the board for the chosen song. The fixed seed makes
 * the draws, and with them the exact ranks, repeatable.
 */
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Gameplay;

public sealed class LeaderboardTests : IDisposable
{
    private readonly RecordsTestBed _bed = new(seed: 7);

    public void Dispose() => _bed.Dispose();

    private GameMainManager Records => _bed.Records;

    [Fact]
    public void A_board_of_ten_notes_draws_every_band_within_its_bounds()
    {
        _bed.SetChart(2, regular: 10);
        _bed.StartUp();

        var board = Records.GetRankData();
        var opponents = board.Where(r => !r.IsPlayer).ToList();

        // Ten notes at 550 points make 5500, and the other totals are 75, 50 and 25 percent of it.
        // The bounds below follow from these: 5225 is 95 percent of the top, and 1374 lies just
        // under 1375.
        Assert.Equal((5500, 4125, 2750, 1375), (Records.GetMusicAllPerfectScore(), Records.GetMusicAllGreatScore(), Records.GetMusicAllGoodScore(), Records.GetMusicAllOKScore()));
        Assert.Equal(200, board.Count);
        Assert.InRange(opponents[0].score, 5225, 5501);
        Assert.All(opponents.Skip(100), r => Assert.InRange(r.score, 0, 1374));
        Assert.True(board.Zip(board.Skip(1)).All(p => p.First.score >= p.Second.score));
        Assert.Equal(199, opponents.Select(r => r.name).Distinct().Count());
        Assert.DoesNotContain(opponents, r => string.IsNullOrEmpty(r.name));
        // The player has no score yet and would rank above opponents with 0, so last place also
        // shows that this seed gave no opponent a zero.
        Assert.Equal(200, Records.GetPlayerMusicRank());
        Assert.Equal(200, Records.nameIndexList.Count);
        Assert.Equal(200, Records.nameIndexList.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    [InlineData(5501)]
    public void The_player_ranks_above_every_opponent_with_the_same_score(int best)
    {
        _bed.SetChart(2, regular: 10);
        LocalDataManager.Instance.init();
        // The best is saved before start-up, because the board places the player while it is being
        // built.
        LocalDataManager.Instance.SaveGlobleData(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int> { [2] = best });
        _bed.StartUp();

        var board = Records.GetRankData();
        var k = board.FindIndex(r => r.IsPlayer);

        Assert.Equal(k + 1, Records.GetPlayerMusicRank());
        Assert.Equal(best, board[k].score);
        // Above the player only strictly higher scores may stand; equal ones belong below.
        Assert.All(board.Take(k), r => Assert.True(r.score > best));
        Assert.All(board.Skip(k + 1), r => Assert.True(r.score <= best));
    }

    [Fact]
    public void A_song_without_notes_gives_an_all_zero_board_with_the_player_on_top_of_the_zeros()
    {
        _bed.SetChart(2, regular: 0, forbidden: 4);
        _bed.StartUp();

        var board = Records.GetRankData();

        Assert.InRange(board.Max(r => r.score), 0, 1);
        Assert.True(board.FindIndex(r => r.IsPlayer) <= 1);
        // Balances two permitted outcomes. If an opponent leads with 1, the other 198 have 0 and
        // nothing is added. If nobody scored, 199 have 0 and one is taken off, which again gives
        // 198.
        Assert.Equal(198, board.Count(r => !r.IsPlayer && r.score == 0) + (board[0].score == 1 ? 0 : -1));
    }

    /// <summary>
    /// Boards are kept per song, so returning to song 2 must give the same list object and not draw
    /// new opponents.
    /// </summary>
    [Fact]
    public void Choosing_the_same_song_again_keeps_its_board()
    {
        _bed.SetChart(2, regular: 10);
        _bed.SetChart(6, regular: 20);
        _bed.StartUp();
        var first = Records.GetRankData();

        Records.ChooseMusicId = 6;
        Records.InitRankData();
        Records.ChooseMusicId = 2;
        Records.InitRankData();

        Assert.Same(first, Records.GetRankData());
        Assert.Equal(2, Records.rankDataDict.Count);
    }

    /// <summary>
    /// An empty table cannot supply 200 different names. The board is still full, the 199 opponents
    /// have null names, and the error states the size needed. The table is replaced first because
    /// names are picked while the board is built.
    /// </summary>
    [Fact]
    public void A_name_table_too_small_for_a_board_gives_nameless_opponents_and_an_error_instead_of_a_hang()
    {
        _bed.SetChart(2, regular: 10);
        CommonManager.Instance.randomNameConfig = new Cadence.Game.Frame.Tables.Random_nameExcelData();

        Records.InitRankData();

        Assert.Equal(200, Records.GetRankData().Count);
        Assert.Equal(199, Records.GetRankData().Count(r => r.name is null));
        Assert.Contains(_bed.Game.Logs.Messages(Cadence.Engine.Diagnostics.LogType.Error), m => m.Contains("at least 200", StringComparison.Ordinal));
    }
}
