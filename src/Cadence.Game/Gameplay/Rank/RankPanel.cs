/*
 * Finds the layout's widgets in Inited, then fills them in InitUI from the chosen song's board.
 * RankBoardView drives the list, whose rows read the board themselves, while the footer and song
 * title are written here directly. They are written only in InitUI, so a later change to the board
 * does not reach them by itself.
 */
using System.Globalization;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The leaderboard screen: the chosen song's board opened on the player's row. It only shows the board, never changes it.</summary>
public sealed class RankPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Rank/RankPanel.prefab";

    public const string MusicNamePath = "bg/di/title/musicName";

    public const float itemWidth = RankBoardView.ItemWidth;
    public const float itemHeigh = RankBoardView.ItemHeight;

    public ScrollRectSimpleEx? rankView;
    public Text? myRank;
    public Text? myScore;
    public Text? musicName;

    private RankBoardView? _board;

    /// <summary>The list binding; null when the layout has no list.</summary>
    public RankBoardView? Board => _board;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }

    public override void Inited()
    {
        base.Inited();
        // These paths are shared with EndRankPanel, so renaming one affects both layouts.
        rankView = this.FindInLayout<ScrollRectSimpleEx>(EndRankPanel.RankViewPath);
        myRank = this.FindInLayout<Text>(EndRankPanel.MyRankPath);
        myScore = this.FindInLayout<Text>(EndRankPanel.MyScorePath);
        musicName = this.FindInLayout<Text>(MusicNamePath);
        if (this.FindInLayout<Button>(EndRankPanel.CloseButtonPath) is { } close)
        {
            close.Clicked += OnCloseBtnClick;
        }

        InitUI();
    }

    public void InitUI()
    {
        if (rankView is not null)
        {
            _board = new RankBoardView(rankView);
            var k = RankBoardView.PlayerIndex();
            // With no player row the index is -1, so the list is not moved and the footer keeps
            // its layout text.
            if (k >= 0)
            {
                var row = GameMainManager.Instance.GetRankData()[k];
                // Row 10 gives 80 * (10 - 2) = 640, leaving two rows above it; the refresh below
                // then fills the cells for that position.
                _board.List.MoveToPosition(RankBoardView.PositionFor(k));
                myRank?.Content = (k + 1).ToString(CultureInfo.InvariantCulture);
                myScore?.Content = row.score.ToString(CultureInfo.InvariantCulture);
                _board.Refresh();
            }
        }

        // Outside the list check, so the title is written even without a list.
        var song = CommonManager.Instance.musicConfig.GetmusicExcelItem(GameMainManager.Instance.chooseMusicId);
        musicName?.Content = song?.music_name ?? "";
    }

    public void OnCloseBtnClick() => PanelController.Instance.Close(nameof(RankPanel));
}
