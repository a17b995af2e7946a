/*
 * Checks the result screen and the plain leaderboard against a board whose scores are known in
 * advance. The constructor chooses a song and scores the opponents; a test then puts the player on
 * a row and, where a climb is wanted, stores a better score before opening the panel, because
 * opening is what starts the climb. From there the bed is stepped frame by frame, and the list
 * offset, the lifted row and the board itself are compared with values worked out from the row
 * numbers. The records and panels are reached through static members of the bed, so the order of
 * choosing, placing and opening matters.
 */
using Cadence.Game.Audio;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Screens;

/// <summary>The result screen: where it opens the board, its buttons, and the rank climb.</summary>
public sealed class EndRankPanelTests : IDisposable
{
    private const int Song = 4;

    // Opponents score 2000, 1990, 1980, ... down the board; the player's row sits among them.
    private const int TopOpponent = 2000;
    /// <summary>
    /// With the player on row k, the opponent above has 2000 - 10 × (k - 1) and the one below 2000
    /// - 10 × k. On row 40 that is 1610 and 1600, so an old score of 1605 fits between them.
    /// </summary>
    private const int OpponentStep = 10;

    private readonly ScreensTestBed _bed = new();

    public EndRankPanelTests()
    {
        ScreensTestBed.Choose(Song);
        // A flag left set would make the first result screen climb, so it starts cleared and only
        // a test that stores a new best raises it.
        ScreensTestBed.Records.isRankNeedNew = false;
        ScreensTestBed.ScoreOpponents(TopOpponent, OpponentStep);
    }

    public void Dispose() => _bed.Dispose();

    private static GameMainManager Records => ScreensTestBed.Records;

    /// <summary>
    /// Fetched again at each use, so it follows the chosen song; a row kept from it stays with the
    /// song it came from.
    /// </summary>
    private static List<RankData> Board => Records.GetRankData();

    private static EndRankPanel Open(int isEnd = 1) => ScreensTestBed.Panels.Open<EndRankPanel>(isEnd)!;

    private static bool IsOpen<T>() => ScreensTestBed.Panels.IsOpenPanel(typeof(T).Name);

    /// <summary>The player's row at <paramref name="k"/> with <paramref name="oldScore"/>, and a best of <paramref name="best"/> that the row has not seen yet.</summary>
    private static void NewBest(int k, int oldScore, int best)
    {
        // The row gets its old score first and the best is stored afterwards. That gap between row
        // and record is what the climb has to close, and the flag checked below is what lets it
        // start.
        ScreensTestBed.PlacePlayer(k, oldScore);
        Records.SetPlayerMusicScore(best);
        Assert.True(Records.isRankNeedNew);
    }

    [Theory]
    [InlineData(0, -160f)]
    [InlineData(1, -80f)]
    [InlineData(2, 0f)]
    [InlineData(40, 3040f)]
    [InlineData(199, 15760f)]
    public void Both_screens_open_the_list_with_the_players_row_third_from_the_top(int k, float contentY)
    {
        ScreensTestBed.PlacePlayer(k, 777);
        var result = Open();
        Assert.Equal(1, result.IsEnd);
        // Rows are 80 high and two stay above the player's, so the offset is 80 × (k - 2): row 40
        // gives 3040, and row 0 gives -160, which leaves two empty places above it.
        var resultY = result.rankView!.Content!.AnchoredPosition.Y;
        var (resultRank, resultScore) = (result.myRank!.Content, result.myScore!.Content);
        ScreensTestBed.Panels.Close(nameof(EndRankPanel));
        var board = ScreensTestBed.Panels.Open<RankPanel>()!;

        Assert.Equal((contentY, contentY), (resultY, board.rankView!.Content!.AnchoredPosition.Y));
        var expectedRank = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((expectedRank, "777"), (resultRank, resultScore));
        Assert.Equal((expectedRank, "777"), (board.myRank!.Content, board.myScore!.Content));

        // The cell the list placed on row k shows the player's look with the row's rank and score.
        var cell = board.rankView.mCachedCellArray[k % board.rankView.mShowCellCount];
        var item = cell.GetComponent<RankItem>()!;
        // The list reuses a fixed set of cells, so row k sits in cell k modulo the cell count, and
        // the cell's name carries both numbers, row first.
        Assert.Equal($"{k}_{k % board.rankView.mShowCellCount}", cell.Name);
        Assert.Equal((true, true, false), (item.myNode!.ActiveSelf, item.myDi!.ActiveSelf, item.otherNode!.ActiveSelf));
        Assert.Equal((expectedRank, "You", "777"), (item.myRankNum!.Content, item.myPlayerName!.Content, item.myScore!.Content));
        Assert.Equal((k == 0, k == 1, k == 2), (item.firstDi!.ActiveSelf, item.secondDi!.ActiveSelf, item.thirdDi!.ActiveSelf));
    }

    [Fact]
    public void An_opponents_row_shows_its_name_score_and_rank_in_the_opponent_look()
    {
        ScreensTestBed.PlacePlayer(2, 100);
        var panel = Open();
        var item = panel.rankView!.mCachedCellArray[1].GetComponent<RankItem>()!;

        Assert.Equal("1_1", item.Node.Name);
        Assert.Equal((false, false, true), (item.myNode!.ActiveSelf, item.myDi!.ActiveSelf, item.otherNode!.ActiveSelf));
        Assert.Equal(("2", Board[1].name, "1990"), (item.rankNum!.Content, item.playerName!.Content, item.score!.Content));
        Assert.Equal((false, true, false), (item.firstDi!.ActiveSelf, item.secondDi!.ActiveSelf, item.thirdDi!.ActiveSelf));
    }

    [Theory]
    [InlineData(EndRankPanel.CloseButtonPath, typeof(ChooseMusicPanel))]
    [InlineData(EndRankPanel.RetryButtonPath, typeof(GamePanel))]
    public void Buttons_appear_after_a_second_open_the_next_screen_at_once_and_the_result_screen_goes_a_second_later(string button, Type next)
    {
        ScreensTestBed.PlacePlayer(40, 1605);
        var panel = Open();
        Assert.False(panel.IsSettled);
        ScreensTestBed.Tap(panel, button);
        // Stops one frame short of the moment the buttons appear, so the tap below must still be
        // ignored; the single frame run after it is what settles the panel.
        _bed.RunFor(EndRankPanel.ButtonsHiddenSeconds - ScreensTestBed.Frame);
        ScreensTestBed.Tap(panel, button);
        Assert.False(ScreensTestBed.IsOpening(next));

        _bed.RunFor(ScreensTestBed.Frame);
        Assert.True(panel.IsSettled);
        ScreensTestBed.Tap(panel, button);

        Assert.True(ScreensTestBed.IsOpening(next));
        // An accepted press unsettles the panel again and hides the button, though the panel
        // itself stays open until its closing delay has run out.
        Assert.False(panel.IsSettled);
        Assert.False(panel.panelTransform.Find(button)!.ActiveSelf);
        _bed.RunFor(EndRankPanel.CloseDelaySeconds - ScreensTestBed.Frame);
        Assert.True(IsOpen<EndRankPanel>());
        // One frame was held back from the delay above, so two frames end one past it and leave
        // room for rounding in the clock.
        _bed.RunFor(2 * ScreensTestBed.Frame);
        Assert.False(IsOpen<EndRankPanel>());
        Assert.True(ScreensTestBed.IsOpening(next));
    }

    [Theory]
    // A new best that beats nobody above: the climb runs with a zero-length scroll.
    [InlineData(40, 1605, 1609, 40)]
    // Past nineteen opponents, landing just below the 1800 row.
    [InlineData(40, 1605, 1799, 21)]
    // Equal to an opponent: the player lands above it.
    [InlineData(40, 1605, 1800, 20)]
    // Past everyone.
    [InlineData(40, 1605, 5000, 0)]
    // From the very bottom of the board.
    [InlineData(199, 0, 3000, 0)]
    public void The_climb_lands_below_the_lowest_row_that_still_beats_the_new_best(int k, int oldScore, int best, int to)
    {
        NewBest(k, oldScore, best);
        var panel = Open();
        var content = panel.rankView!.Content!;
        var startY = content.AnchoredPosition.Y;
        Assert.True(panel.isAnim);
        Assert.False(Records.isRankNeedNew);

        var moveStart = double.NaN;
        var moveEnd = double.NaN;
        var lastY = startY;
        var opened = _bed.Now;
        // The 20 second limit lets a climb that does not settle fail on the checks below instead
        // of hanging the run.
        while (!panel.IsSettled && _bed.Now - opened < 20)
        {
            _bed.Host.Step(ScreensTestBed.Frame);
            var y = content.AnchoredPosition.Y;
            if (y != lastY)
            {
                // The offset is read after the step, so a first change means the scroll began one
                // frame earlier; the start is kept from then on, while the end moves along with
                // each later change.
                moveStart = double.IsNaN(moveStart) ? _bed.Now - ScreensTestBed.Frame : moveStart;
                moveEnd = _bed.Now;
            }

            lastY = y;
        }

        var scroll = (k - to) * EndRankPanel.SecondsPerRank;
        // Only the scroll depends on the distance: from row 40 to row 20 it lasts 20 ×
        // SecondsPerRank, and from row 40 to row 40 it lasts nothing, which leaves the fixed part
        // alone.
        var expectedLength = EndRankPanel.ClimbDelaySeconds + 1.1 + scroll;
        Assert.Equal(to, panel.ClimbTarget);
        Assert.InRange(_bed.Now - opened, expectedLength - 0.001, expectedLength + (3 * ScreensTestBed.Frame));
        // Checked by distance and then by place: from row 40 to row 20 the list goes from 3040 by
        // -1600 to 1440, which is also 80 × (20 - 2).
        Assert.Equal(startY + ((to - k) * 80f), content.AnchoredPosition.Y, 2);
        Assert.Equal(80f * (to - 2), content.AnchoredPosition.Y, 2);
        if (scroll > 0)
        {
            Assert.InRange(moveStart - opened, 1.3 - (2 * ScreensTestBed.Frame), 1.3 + (2 * ScreensTestBed.Frame));
            Assert.InRange(moveEnd - moveStart, scroll - (2 * ScreensTestBed.Frame), scroll + (2 * ScreensTestBed.Frame));
        }
        else
        {
            Assert.True(double.IsNaN(moveStart));
        }

        Assert.Equal(to, RankBoardView.PlayerIndex());
        Assert.Equal(best, Board[to].score);
        Assert.Equal((to + 1, best), (panel.PlayerRank, panel.PlayerScore));
        Assert.Equal(((to + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), best.ToString(System.Globalization.CultureInfo.InvariantCulture)), (panel.myRank!.Content, panel.myScore!.Content));
        Assert.Null(panel.Overlay);
        // A destroyed node can still be listed among the children for a while, so a lifted row
        // already on its way out is not counted.
        Assert.DoesNotContain(panel.panelTransform.Children, c => c.GetComponent<RankItem>() is not null && !c.IsDestroying);

        // The opponents keep their order around the player's new place.
        for (var i = 1; i < Board.Count; i++)
        {
            // Comparing neighbours is enough to prove the whole order, and equal scores must pass,
            // since a best of 1800 lands right above the opponent with 1800.
            Assert.True(Board[i - 1].score >= Board[i].score, $"row {i} is above row {i - 1}");
        }
    }

    [Fact]
    public void The_lifted_row_grows_shows_the_new_mark_counts_its_score_up_and_its_rank_down_over_the_list()
    {
        NewBest(40, 1605, 5000);
        var panel = Open();
        // Taken before the list scrolls, because the lifted row has to stay at this spot while the
        // cells move beneath it.
        var cellPosition = panel.rankView!.mCachedCellArray[40 % panel.rankView.mShowCellCount].Position;
        _bed.RunFor(EndRankPanel.ClimbDelaySeconds + ScreensTestBed.Frame);
        var overlay = panel.Overlay!;
        Assert.Same(panel.panelTransform, overlay.Node.Parent);
        Assert.Equal(cellPosition, overlay.Node.Position);
        Assert.Equal(("41", "1605"), (overlay.myRankNum!.Content, overlay.myScore!.Content));
        Assert.False(overlay.newNode!.ActiveSelf);

        var ranks = new List<int>();
        var scores = new List<int>();
        float maxScale = 0;
        while (panel.isAnim)
        {
            _bed.Host.Step(ScreensTestBed.Frame);
            if (panel.Overlay is { } lifted)
            {
                ranks.Add(int.Parse(lifted.myRankNum!.Content, System.Globalization.CultureInfo.InvariantCulture));
                scores.Add(int.Parse(lifted.myScore!.Content, System.Globalization.CultureInfo.InvariantCulture));
                maxScale = MathF.Max(maxScale, lifted.Node.LocalScale.X);
                Assert.Equal(cellPosition, lifted.Node.Position);
                // The mark is still down right after the lift, so it is demanded only once the
                // bed's clock has passed one second.
                if (_bed.Now > 1.0)
                {
                    Assert.True(lifted.newNode!.ActiveSelf);
                }
            }
        }

        Assert.Equal(41, ranks[0]);
        Assert.Equal(1, ranks[^1]);
        // Equal to its own sorted copy means the rank may rest on a value for several frames but
        // may not go back up; the score check below works the same way in the other direction.
        Assert.Equal(ranks.OrderByDescending(r => r), ranks);
        Assert.Equal(5000, scores[^1]);
        Assert.Equal(scores.Order(), scores);
        Assert.Equal(EndRankPanel.BumpScale, maxScale, 3);
    }

    [Fact]
    public void The_scroll_sound_plays_on_every_step_of_the_scroll_and_nowhere_else()
    {
        _bed.RegisterSound(nameof(AudioName.rankScroll));
        NewBest(40, 1605, 5000);
        var panel = Open();
        var content = panel.rankView!.Content!;
        var movedFrames = 0;
        var soundFrames = 0;
        var strays = 0;
        while (panel.isAnim)
        {
            var before = (_bed.Mark(), content.AnchoredPosition.Y);
            _bed.Host.Step(ScreensTestBed.Frame);
            // Two marks with nothing played between them differ by one, so that one is taken off
            // to leave the number of sounds in this frame.
            var plays = _bed.Mark() - before.Item1 - 1;
            var moved = content.AnchoredPosition.Y != before.Y;
            Assert.InRange(plays, 0, 1);
            movedFrames += moved ? 1 : 0;
            soundFrames += plays;
            strays += !moved && plays == 1 ? 1 : 0;
        }

        Assert.True(movedFrames >= 110, $"{movedFrames} frames of scrolling");
        // One play more than the moving frames is accepted, and the check below likewise lets a
        // single sound fall on a frame in which the list stood still.
        Assert.InRange(soundFrames, movedFrames, movedFrames + 1);
        Assert.InRange(strays, 0, 1);
    }

    [Theory]
    [InlineData(EndRankPanel.CloseButtonPath, typeof(ChooseMusicPanel))]
    [InlineData(EndRankPanel.RetryButtonPath, typeof(GamePanel))]
    public void Buttons_do_nothing_while_the_climb_runs_and_work_once_it_is_over(string button, Type next)
    {
        NewBest(40, 1605, 5000);
        var panel = Open();
        // For a climb of 40 rows the scroll starts about 1.3 s after opening, so at 1.5 s the list
        // is moving while the buttons can already be seen.
        _bed.RunFor(1.5);
        Assert.True(panel.isAnim);
        Assert.True(panel.panelTransform.Find(button)!.ActiveSelf);
        Assert.False(panel.IsSettled);

        ScreensTestBed.Tap(panel, button);
        _bed.RunFor(1.2);
        Assert.False(ScreensTestBed.IsOpening(next));
        Assert.True(IsOpen<EndRankPanel>());

        _bed.Host.RunUntil(() => panel.IsSettled);
        ScreensTestBed.Tap(panel, button);
        Assert.True(ScreensTestBed.IsOpening(next));
    }

    [Fact]
    public void The_new_best_flag_is_shared_by_all_songs_and_climbs_on_the_board_of_the_song_shown()
    {
        // Song 3 gets a new best, but no result screen follows for it.
        ScreensTestBed.Choose(3);
        // Held before the song changes, so that the end of the test can show this row still at 0:
        // the climb ran on the other song's board.
        var song3Player = Board.Find(r => r.IsPlayer)!;
        Records.SetPlayerMusicScore(900);
        Assert.True(Records.isRankNeedNew);

        ScreensTestBed.Choose(Song);
        ScreensTestBed.PlacePlayer(40, 1605);
        // The stored best equals the row's score, so the flag left by song 3 starts a climb that
        // has nowhere to go and ends on row 40 again.
        Records.playerScoreDict[Song] = 1605;
        var panel = Open();

        Assert.True(panel.isAnim);
        Assert.False(Records.isRankNeedNew);
        _bed.Host.RunUntil(() => panel.IsSettled);
        Assert.Equal((40, 40), (panel.ClimbTarget, RankBoardView.PlayerIndex()));
        Assert.Equal(1605, Board[40].score);
        Assert.Equal(0, song3Player.score);

        ScreensTestBed.Panels.Close(nameof(EndRankPanel));
        var next = Open();
        Assert.False(next.isAnim);
        _bed.RunFor(2);
        Assert.Null(next.Overlay);
    }

    [Fact]
    public void The_leaderboard_screen_never_animates_and_never_changes_the_board()
    {
        NewBest(40, 1605, 5000);
        // Copies names and scores into a list of values, so a later change to the rows would show
        // up as a difference instead of altering both sides.
        var before = Board.Select(r => (r.name, r.score)).ToList();
        var panel = ScreensTestBed.Panels.Open<RankPanel>()!;
        var y = panel.rankView!.Content!.AnchoredPosition.Y;
        _bed.RunFor(5);

        Assert.Equal(before, Board.Select(r => (r.name, r.score)));
        Assert.True(Records.isRankNeedNew);
        Assert.Equal(y, panel.rankView.Content.AnchoredPosition.Y);
        // Row 40 is still rank 41 although the stored best would win the board, because the
        // waiting climb is left for the result screen.
        Assert.Equal("41", panel.myRank!.Content);
        Assert.DoesNotContain(panel.panelTransform.Children, c => c.GetComponent<RankItem>() is not null);
        Assert.Equal(Cadence.Game.Gameplay.CommonManager.Instance.musicConfig.GetMusic_name(Song), panel.musicName!.Content);
        Assert.NotEqual("", panel.musicName.Content);

        ScreensTestBed.Tap(panel, EndRankPanel.CloseButtonPath);
        Assert.False(IsOpen<RankPanel>());
    }

    [Fact]
    public void Opening_plays_the_success_sound()
    {
        _bed.RegisterSound(nameof(AudioName.succeed));
        var mark = _bed.Mark();
        Open();
        Assert.Equal(1, _bed.Mark() - mark - 1);
    }
}
