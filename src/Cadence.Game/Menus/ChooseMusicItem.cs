using System.Globalization;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// One song row of the song list; its node fields are set in its layout and its root carries the
/// row's own button. The row talks to its screen only through the event bus: a click on the row
/// previews the song, <see cref="selectBtn"/> plays it, <see cref="videoBtn"/> unlocks it by video.
/// </summary>
public sealed class ChooseMusicItem : Component
{
    /// <summary>The analytics label of the song unlock video.</summary>
    public const string UnlockAdSource = "解锁歌曲";

    /// <summary>A song anyone may play.</summary>
    public const int FreeType = 0;

    /// <summary>A song unlocked by watching a rewarded video.</summary>
    public const int VideoType = 1;

    public Node? starNode;
    public Node? chooseDi;
    public Node? selectedNode;
    public Text? musicName;
    public Text? maxScore;
    public Button? selectBtn;
    public Button? videoBtn;

    /// <summary>On the player's imported songs only: a first press asks, a second removes the song.</summary>
    public Button? removeBtn;

    /// <summary>The remove button's question, shown in place of its word after the first press.</summary>
    public Node? removeLabel;
    public Node? removeConfirm;

    /// <summary>The song's id in the music table.</summary>
    public int id;

    private Button? _wiredRow;
    private Button? _wiredSelectBtn;
    private Button? _wiredVideoBtn;
    private Button? _wiredRemoveBtn;
    private float? _titleWidth;

    // Room kept between a title and the remove button beside it.
    private const float TitleGap = 12f;

    /// <summary>Whether the player may start this song now: free, or unlocked.</summary>
    public bool IsPlayable => MusicType(id) == FreeType || GameMainManager.Instance.IsMusicUnlock(id);

    /// <summary>Shows song <paramref name="songId"/>: its name, best score, lit stars and lock state.</summary>
    public void Init(int songId)
    {
        Wire();
        id = songId;
        var song = CommonManager.Instance.musicConfig.GetmusicExcelItem(songId);
        musicName?.Content = song?.music_name ?? "";
        maxScore?.Content = GameMainManager.Instance.GetPlayerMusicScore(songId).ToString(CultureInfo.InvariantCulture);
        LightStars(song?.music_lv ?? 0);
        var removable = CommonManager.IsImportedSong(songId);
        removeBtn?.Node.SetActive(removable);
        FitTitle(removable);
        SetConfirming(false);
        UpdateView();
    }

    /// <summary>Whether the remove button asks to be pressed again.</summary>
    public bool IsConfirmingRemove { get; private set; }

    /// <summary>The remove button: the first press asks, the second removes the song.</summary>
    public void OnRemoveBtnClick()
    {
        if (!IsConfirmingRemove)
        {
            SetConfirming(true);
            return;
        }

        SetConfirming(false);
        EventCenter.Broadcast(GameEvent.OnRemoveSong, id);
    }

    // The title gives up the room the remove button takes, so a long one wraps instead of running under it.
    private void FitTitle(bool besideRemove)
    {
        if (musicName?.Node.Rect is not { } title)
        {
            return;
        }

        _titleWidth ??= title.SizeDelta.X;
        var width = _titleWidth.Value;
        if (besideRemove && removeBtn?.Node.Rect is { } button)
        {
            var buttonLeft = button.AnchoredPosition.X - (button.SizeDelta.X * button.Pivot.X);
            width = Math.Min(width, buttonLeft - TitleGap - title.AnchoredPosition.X);
        }

        title.SizeDelta = title.SizeDelta with { X = width };
    }

    private void SetConfirming(bool confirming)
    {
        IsConfirmingRemove = confirming;
        removeLabel?.SetActive(!confirming);
        removeConfirm?.SetActive(confirming);
    }

    /// <summary>The chosen mark and the buttons, from the chosen song and the unlocks.</summary>
    public void UpdateView()
    {
        var records = GameMainManager.Instance;
        var type = MusicType(id);
        var unlocked = records.IsMusicUnlock(id);
        chooseDi?.SetActive(id == records.ChooseMusicId);
        selectBtn?.Node.SetActive(type == FreeType || unlocked);
        videoBtn?.Node.SetActive(type == VideoType && !unlocked);
    }

    /// <summary>Moves the highlight to the previewed song <paramref name="previewId"/>.</summary>
    public void UpdatePreView(int previewId)
    {
        chooseDi?.SetActive(previewId == id);

        // Looking at another song takes the question back.
        if (previewId != id)
        {
            SetConfirming(false);
        }
    }

    /// <summary>The row itself was clicked: hear the song.</summary>
    public void OnItemClick() => EventCenter.Broadcast(GameEvent.OnPreviewMusic, id);

    /// <summary>The select button: play the song.</summary>
    public void OnSelectBtnClick() => EventCenter.Broadcast(GameEvent.OnSelectMusic, id);

    /// <summary>The video button: the song unlocks once the video has earned its reward.</summary>
    public void OnVideoBtnClick() => AdsController.PlayRewardAd(OnUnlockEarned, UnlockAdSource);

    private void OnUnlockEarned()
    {
        // The player earned the song even when the screen went away meanwhile; only the row's looks need it.
        GameMainManager.Instance.UnlockMusic(id);
        if (!IsDestroying)
        {
            videoBtn?.Node.SetActive(false);
            selectBtn?.Node.SetActive(true);
        }

        AnalyticsController.GameUnlockMusicEvent(id);
    }

    // Layouts set the fields before the row wakes; Init wires again for rows whose fields came later.
    protected override void Awake() => Wire();

    private void Wire()
    {
        RowButtons.Wire(ref _wiredRow, Node.GetComponent<Button>(), OnItemClick);
        RowButtons.Wire(ref _wiredSelectBtn, selectBtn, OnSelectBtnClick);
        RowButtons.Wire(ref _wiredVideoBtn, videoBtn, OnVideoBtnClick);
        RowButtons.Wire(ref _wiredRemoveBtn, removeBtn, OnRemoveBtnClick);
    }

    private void LightStars(int stars)
    {
        if (starNode is null)
        {
            return;
        }

        for (var i = 0; i < starNode.ChildCount; i++)
        {
            var slot = starNode.GetChild(i);
            if (slot.ChildCount > 0)
            {
                slot.GetChild(0).SetActive(i < stars);
            }
        }
    }

    private static int MusicType(int songId) => CommonManager.Instance.musicConfig.GetmusicExcelItem(songId)?.music_type ?? FreeType;
}
