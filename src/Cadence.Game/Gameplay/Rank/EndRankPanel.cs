using System.Globalization;
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The result screen: the song's leaderboard opened on the player's row, with the rank climb when
/// the best score has risen since the board last showed it, and the ways back to the song list or
/// into the same song again. A second page, swapped in over the list by the page button once the
/// buttons show, breaks the run's taps down (<see cref="ResultBreakdownView"/>).
/// </summary>
public sealed class EndRankPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Rank/EndRankPanel.prefab";

    public const string RankViewPath = "bg/rankView";
    public const string MyRankPath = "bg/di/dixian/myRank";
    public const string MyScorePath = "bg/di/dixian/myScore";
    public const string CloseButtonPath = "bg/closeBtn";
    public const string RetryButtonPath = "bg/retryBtn";
    public const string PageButtonPath = "bg/pageBtn";
    public const string PageLabelPath = "bg/pageBtn/label";

    /// <summary>The calibration screen, opened by name: the menus sit above the level in the game's layering.</summary>
    public const string CalibrationPanelName = "CalibrationPanel";

    public const string ShowBreakdownTerm = "result.showBreakdown";
    public const string ShowBoardTerm = "result.showBoard";

    public const float itemWidth = RankBoardView.ItemWidth;
    public const float itemHeigh = RankBoardView.ItemHeight;

    /// <summary>How long the buttons stay hidden after the screen opens, so a tap meant for the level does not leave it.</summary>
    public const float ButtonsHiddenSeconds = 1f;

    /// <summary>How long the screen stays after a button sent the player on, so the next screen opens beneath it.</summary>
    public const float CloseDelaySeconds = 1f;

    /// <summary>How long the board rests before the player's row lifts off.</summary>
    public const float ClimbDelaySeconds = 0.5f;

    /// <summary>How long the lifted row takes to grow.</summary>
    public const float LiftSeconds = 0.3f;

    /// <summary>How big the lifted row grows.</summary>
    public const float LiftScale = 1.2f;

    /// <summary>The rest after the lift while the score counts up.</summary>
    public const float HoldSeconds = 0.5f;

    /// <summary>Scroll time per rank climbed.</summary>
    public const float SecondsPerRank = 0.05f;

    /// <summary>The landing bump: up to <see cref="BumpScale"/>, then back to the row's own size.</summary>
    public const float BumpSeconds = 0.1f;

    public const float BumpScale = 1.3f;

    public const float SettleSeconds = 0.2f;

    public ScrollRectSimpleEx? rankView;
    public Text? myRank;
    public Text? myScore;

    /// <summary>True while the rank climb runs; the buttons do nothing meanwhile.</summary>
    public bool isAnim;

    private Button? _closeBtn;
    private Button? _retryBtn;
    private Button? _pageBtn;
    private Text? _pageLabel;
    private ResultBreakdownView? _breakdown;
    private Localizer? _localizer;
    private Action<TermSet>? _onLanguageChanged;
    private RankBoardView? _board;
    private bool _buttonsShown;
    private int _counter;

    /// <summary>The rank climb's target index, once the climb has worked it out; -1 before.</summary>
    public int ClimbTarget { get; private set; } = -1;

    /// <summary>The row lifted over the list during the climb; null when no climb is under way.</summary>
    public RankItem? Overlay { get; private set; }

    /// <summary>The list binding; null when the layout has no list.</summary>
    public RankBoardView? Board => _board;

    /// <summary>The player's rank (1-based) as the footer shows it.</summary>
    public int PlayerRank { get; private set; }

    /// <summary>The player's score as the footer shows it.</summary>
    public int PlayerScore { get; private set; }

    /// <summary>How the level ended, as the screen was opened with: 1 played to its end, 0 given up.</summary>
    public int IsEnd { get; private set; }

    /// <summary>Whether the screen has come to rest: any climb is over and the buttons are shown and answer.</summary>
    public bool IsSettled => _buttonsShown && !isAnim;

    /// <summary>The breakdown page, when the layout has one.</summary>
    public ResultBreakdownView? Breakdown => _breakdown;

    /// <summary>Whether the breakdown page is over the list.</summary>
    public bool IsBreakdownShown => _breakdown?.Root.ActiveSelf == true;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }

    public override void Inited()
    {
        base.Inited();
        rankView = this.FindInLayout<ScrollRectSimpleEx>(RankViewPath);
        myRank = this.FindInLayout<Text>(MyRankPath);
        myScore = this.FindInLayout<Text>(MyScorePath);
        _closeBtn = this.FindInLayout<Button>(CloseButtonPath);
        _retryBtn = this.FindInLayout<Button>(RetryButtonPath);
        if (_closeBtn is not null)
        {
            _closeBtn.Clicked += OnCloseBtnClick;
        }

        if (_retryBtn is not null)
        {
            _retryBtn.Clicked += OnRetryBtnClick;
        }

        // Looked up quietly: a layout without the breakdown still shows its board.
        _pageBtn = panelTransform.Find(PageButtonPath)?.GetComponent<Button>();
        _pageLabel = panelTransform.Find(PageLabelPath)?.GetComponent<Text>();
        _pageBtn?.Clicked += OnPageBtnClick;
        _breakdown = ResultBreakdownView.Bind(panelTransform);
        _breakdown?.CalibrateButton?.Clicked += OnCalibrateBtnClick;

        InitUI();
    }

    public void InitUI()
    {
        AudioManager.Instance.Play(AudioName.succeed);
        ShowBreakdownPage(false);
        if (rankView is not null)
        {
            _board = new RankBoardView(rankView);
            var k = RankBoardView.PlayerIndex();
            if (k >= 0)
            {
                _board.ShowAround(k);
                ShowFooter(k);
                if (GameMainManager.Instance.isRankNeedNew)
                {
                    UpRankAnim(k);
                }
            }
        }

        ShowButtons(false);
        Tools.Instance.RepeatInterval(false, 1, ButtonsHiddenSeconds, null, () =>
        {
            if (!IsDestroying)
            {
                ShowButtons(true);
            }
        });
    }

    /// <summary>Reports the end of the level: <c>para[0]</c> is 1 for a song played to its end, 0 for one given up.</summary>
    public override void OnShow(object?[] para)
    {
        ArgumentNullException.ThrowIfNull(para);
        IsEnd = para.Length > 0 && para[0] is int value ? value : 0;
        AnalyticsController.GameEndEvent(IsEnd);
        ListenToLanguage(true);
        WriteBreakdown();
    }

    public override void OnClosed() => ListenToLanguage(false);

    protected override void OnDestroy()
    {
        ListenToLanguage(false);
        base.OnDestroy();
    }

    /// <summary>Swaps the breakdown page and the list; nothing while the climb runs.</summary>
    public void OnPageBtnClick()
    {
        if (isAnim || _breakdown is null)
        {
            return;
        }

        ShowBreakdownPage(!IsBreakdownShown);
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>The hint's button: the calibration opens over the result screen.</summary>
    public void OnCalibrateBtnClick()
    {
        if (isAnim)
        {
            return;
        }

        PanelController.Instance.Open(CalibrationPanelName);
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>Shows the breakdown page over the list (<paramref name="shown"/>) or the list alone.</summary>
    public void ShowBreakdownPage(bool shown)
    {
        _breakdown?.Root.SetActive(shown);
        WritePageLabel();
    }

    private void WriteBreakdown()
    {
        _breakdown?.Show(LevelTiming.Current.Breakdown);
        WritePageLabel();
    }

    private void WritePageLabel() =>
        _pageLabel?.Content = _breakdown is null ? "" : GameText.Get(IsBreakdownShown ? ShowBoardTerm : ShowBreakdownTerm);

    // While open the page's words follow the language; the labels of the layout do so by themselves.
    private void ListenToLanguage(bool on)
    {
        if (on && _localizer is null)
        {
            _localizer = GameText.Localizer;
            _onLanguageChanged ??= _ => WriteBreakdown();
            _localizer.LanguageChanged += _onLanguageChanged;
        }
        else if (!on && _localizer is not null)
        {
            _localizer.LanguageChanged -= _onLanguageChanged;
            _localizer = null;
        }
    }

    public void OnCloseBtnClick()
    {
        if (isAnim)
        {
            return;
        }

        LeaveLater();
        PanelController.Instance.Open(GameStopPanel.SongListPanelName);
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameContinueEvent();
        AdsController.PlayInsertAd("结算界面返回主页");
    }

    public void OnRetryBtnClick()
    {
        if (isAnim)
        {
            return;
        }

        LeaveLater();
        PanelController.Instance.Open<GamePanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameRestartEvent();
        AdsController.PlayInsertAd("结算界面重来");
    }

    /// <summary>
    /// The rank climb of the player's row at index <paramref name="k"/>: a copy of the row lifts off,
    /// its score counts up to the new best, the list scrolls beneath it while its rank counts down,
    /// and the board then moves the row to its new place.
    /// </summary>
    public void UpRankAnim(int k)
    {
        isAnim = true;
        var board = GameMainManager.Instance.GetRankData();
        GameMainManager.Instance.isRankNeedNew = false;
        Tools.Instance.RepeatInterval(false, 1, ClimbDelaySeconds, null, () =>
        {
            if (!IsDestroying)
            {
                Climb(board, k);
            }
        });
    }

    private void Climb(List<RankData> board, int k)
    {
        var overlayNode = Loader.Instantiate(AssetPath.RankItem, panelTransform);
        var overlay = overlayNode?.GetComponent<RankItem>();
        if (overlayNode is null || overlay is null || rankView?.Content is not { } content)
        {
            Log.Error($"{PanelName}: the rank climb needs the row layout \"{AssetPath.RankItem}\" with its row behaviour and a list; the board is reordered without it.");
            overlayNode?.Destroy();
            Land(board, k, TargetIndex(board));
            return;
        }

        Overlay = overlay;
        overlay.Init(k);
        if (CellShowing(k) is { } cell)
        {
            overlayNode.Position = cell.Position;
        }

        var to = TargetIndex(board);
        ClimbTarget = to;
        _counter = k;
        var scrollSeconds = (k - to) * SecondsPerRank;
        Tween.Sequence()
            .Append(overlayNode.ScaleTo(LiftScale, LiftSeconds).OnComplete(() => overlay.UpdateView(k)))
            .AppendInterval(HoldSeconds)
            .Append(content.Node.LocalMoveBy(new Vector3(0f, (to - k) * itemHeigh, 0f), scrollSeconds).OnUpdate(OnClimbScrollStep))
            .Join(Tween.To(() => _counter, value =>
            {
                _counter = value;
                overlay.UpdateRank(value);
            }, to, scrollSeconds))
            .Append(overlayNode.ScaleTo(BumpScale, BumpSeconds))
            .Append(overlayNode.ScaleTo(1f, SettleSeconds))
            .OnComplete(() =>
            {
                Land(board, k, to);
                overlayNode.Destroy();
                Overlay = null;
            })
            .SetTarget(this);
    }

    private void OnClimbScrollStep()
    {
        _board?.Refresh();

        // By name, not by the catalogue member: this runs every frame of the scroll and must not allocate.
        AudioManager.Instance.Play(nameof(AudioName.rankScroll));
    }

    /// <summary>Moves the player's row from <paramref name="k"/> to <paramref name="to"/> on the board and shows where it landed.</summary>
    private void Land(List<RankData> board, int k, int to)
    {
        var row = board[k];
        board.RemoveAt(k);
        board.Insert(to, row);
        _board?.Refresh();
        ShowFooter(to);
        isAnim = false;
    }

    /// <summary>
    /// Just below the lowest row that beats the player's best, or the top when none does. The player's
    /// own row still holds its old score here, so it never counts.
    /// </summary>
    private static int TargetIndex(List<RankData> board)
    {
        var best = GameMainManager.Instance.GetPlayerMusicScore();
        for (var i = board.Count - 1; i >= 0; i--)
        {
            if (board[i].score > best)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>The list cell that shows row <paramref name="index"/>, found by the name the list gives it; null when none does.</summary>
    private Node? CellShowing(int index)
    {
        if (rankView is not { mShowCellCount: > 0 } list)
        {
            return null;
        }

        var name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", index, index % list.mShowCellCount);
        foreach (var cell in list.mCachedCellArray)
        {
            if (cell.Name == name && cell.ActiveSelf)
            {
                return cell;
            }
        }

        return null;
    }

    private void ShowFooter(int index)
    {
        var row = GameMainManager.Instance.GetRankData()[index];
        PlayerRank = index + 1;
        PlayerScore = row.score;
        myRank?.Content = PlayerRank.ToString(CultureInfo.InvariantCulture);
        myScore?.Content = PlayerScore.ToString(CultureInfo.InvariantCulture);
    }

    private void LeaveLater()
    {
        ShowButtons(false);
        Tools.Instance.RepeatInterval(false, 1, CloseDelaySeconds, null, () => PanelController.Instance.Close(nameof(EndRankPanel)));
    }

    private void ShowButtons(bool shown)
    {
        _buttonsShown = shown;
        _closeBtn?.Node.SetActive(shown);
        _retryBtn?.Node.SetActive(shown);
        _pageBtn?.Node.SetActive(shown && _breakdown is not null);
    }
}
