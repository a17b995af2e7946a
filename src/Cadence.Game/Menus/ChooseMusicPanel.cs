using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// The song selection screen: the first screen and the one a finished or abandoned level returns to.
/// It lists every song (tap a row to hear it, its select button to play it) and holds a character
/// strip: <see cref="okBtn"/> slides the songs out and the characters in, and choosing a character
/// slides the songs back. While the screen rests, the chosen character swings at its own note.
/// </summary>
[ScreenViews(ImportedView)]
public sealed class ChooseMusicPanel : PanelBase
{
    /// <summary>What <c>Open</c> may be given to show the list scrolled to its end, where the player's imported songs are.</summary>
    public const string ImportedView = "imported";

    public const string ChooseViewPath = "bg/chooseMusicNode/chooseMusicView";

    public const string LayoutPath = "Assets/DadevArov/Prefabs/ChooseMusic/ChooseMusicPanel.prefab";

    public const string OkBtnPath = "bg/desNode/okBtn";
    public const string SetBtnPath = "bg/setBtn";
    public const string DesNodePath = "bg/desNode";
    public const string ChooseContPath = "bg/chooseMusicNode/chooseMusicView/Viewport/Content";
    public const string ChooseRoleContPath = "bg/chooseRoleNode/chooseRoleView/Viewport/Content";
    public const string Pos1Path = "bg/pos1";
    public const string Pos2Path = "bg/pos2";
    public const string Pos3Path = "bg/pos3";
    public const string Pos4Path = "bg/pos4";
    public const string MusicNodePosPath = "bg/musicNodePos";
    public const string MusicRolePosPath = "bg/musicRolePos";
    public const string RoleNodePosPath = "bg/roleNodePos";
    public const string RoleRolePosPath = "bg/roleRolePos";
    public const string ChooseMusicNodePath = "bg/chooseMusicNode";
    public const string ChooseRoleNodePath = "bg/chooseRoleNode";
    public const string AttackNodePath = "bg/attackNode";
    public const string RolePath = "bg/Role";
    public const string MusicNamePath = "bg/desNode/musicName";

    /// <summary>How far the song list and the character strip travel sideways between the two modes.</summary>
    public const float SlideDistance = 1100f;

    /// <summary>How long a slide between the modes lasts; no idle loop runs meanwhile.</summary>
    public const float SlideSeconds = 0.5f;

    /// <summary>The analytics label of the settings button.</summary>
    public const string SettingsLabel = "设置";

    // The figure's and the note's animation states the idle loops play.
    public const string AttackState = "attack";
    public const string ReturnState = "return";
    public const string ErrorAttackState = "errorAttack";
    public const string NoteAttackState = "AttackItemAttack";
    public const string NoteIdleState = "AttackItemIdle";

    public Role? role;
    public Node? desNode;
    public Node? chooseCont;
    public Node? chooseRoleCont;
    public Node? pos1;
    public Node? pos2;
    public Node? pos3;
    public Node? pos4;
    public Node? attackNode;
    public Node? chooseMusicNode;
    public Node? chooseRoleNode;
    public Node? musicNodePos;
    public Node? musicRolePos;
    public Node? roleNodePos;
    public Node? roleRolePos;
    public Button? okBtn;
    public Button? setBtn;
    public Text? musicName;
    public Animator? panelAnim;

    /// <summary>The idle loop that runs now, or null.</summary>
    public Sequence? seqTween;

    private readonly List<ChooseMusicItem> _musicItems = [];
    private readonly List<ChooseRoleItem> _roleItems = [];
    private Sequence? _slide;
    private bool _leaving;
    private bool _scrollToEnd;

    public ChooseMusicPanel()
    {
        cacheType = CacheType.RealTime;
    }

    /// <summary>The open song selection screen, once it has been built; null otherwise.</summary>
    public static ChooseMusicPanel? Find() => PanelController.Instance.GetPanel(nameof(ChooseMusicPanel)) as ChooseMusicPanel;

    /// <summary>The song rows, in table order.</summary>
    public IReadOnlyList<ChooseMusicItem> MusicItems => _musicItems;

    /// <summary>The character rows of the strip, in table order.</summary>
    public IReadOnlyList<ChooseRoleItem> RoleItems => _roleItems;

    /// <summary>Whether the character strip is shown, or being slid in.</summary>
    public bool IsRoleMode { get; private set; }

    /// <summary>Whether a song was selected and the screen is on its way out; it answers nothing more then.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>Whether a slide between the two modes is under way.</summary>
    public bool IsSliding => _slide is { IsActive: true };

    /// <summary>The row of song <paramref name="songId"/>, or null when the list has none.</summary>
    public ChooseMusicItem? GetMusicItem(int songId)
    {
        foreach (var item in _musicItems)
        {
            if (item.id == songId)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The strip's row of character <paramref name="roleId"/>, or null when the strip has none.</summary>
    public ChooseRoleItem? GetRoleItem(int roleId)
    {
        foreach (var item in _roleItems)
        {
            if (item.id == roleId)
            {
                return item;
            }
        }

        return null;
    }

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        isLoading = true;
    }

    public override void Inited()
    {
        base.Inited();
        okBtn = this.FindInLayout<Button>(OkBtnPath);
        setBtn = this.FindInLayout<Button>(SetBtnPath);
        desNode = FindNode(DesNodePath);
        chooseCont = FindNode(ChooseContPath);
        chooseRoleCont = FindNode(ChooseRoleContPath);
        pos1 = FindNode(Pos1Path);
        pos2 = FindNode(Pos2Path);
        pos3 = FindNode(Pos3Path);
        pos4 = FindNode(Pos4Path);
        musicNodePos = FindNode(MusicNodePosPath);
        musicRolePos = FindNode(MusicRolePosPath);
        roleNodePos = FindNode(RoleNodePosPath);
        roleRolePos = FindNode(RoleRolePosPath);
        chooseMusicNode = FindNode(ChooseMusicNodePath);
        chooseRoleNode = FindNode(ChooseRoleNodePath);
        attackNode = FindNode(AttackNodePath);
        role = this.FindInLayout<Role>(RolePath);
        musicName = this.FindInLayout<Text>(MusicNamePath);
        panelAnim = panelTransform.GetComponent<Animator>();
        okBtn?.Clicked += OnOKBtnClick;
        setBtn?.Clicked += OnSetBtnClick;
        InitMusicUI();
        InitRoleUI();
    }

    /// <summary>The chosen song's music, the preview note, the song rows and the song-mode idle loop.</summary>
    public void InitMusicUI()
    {
        var records = GameMainManager.Instance;
        AudioManager.Instance.PlayMusic(MusicId(records.ChooseMusicId));
        if (attackNode is not null)
        {
            MenuRows.AddNote(attackNode, records.ChooseRoleId);
        }

        BuildMusicRows();
        if (_scrollToEnd)
        {
            ScrollToEnd();
        }

        StartIdleAnim();
        ShowMusicName(records.ChooseMusicId);
    }

    /// <summary>One row per song of the table, shipped songs first, then the player's imported ones.</summary>
    private void BuildMusicRows()
    {
        if (chooseCont is null)
        {
            return;
        }

        var songs = CommonManager.Instance.musicConfig.items;
        for (var i = 0; i < songs.Count; i++)
        {
            if (Loader.Instantiate(AssetPath.ChooseMusicItem, chooseCont) is not { } row)
            {
                break;
            }

            MenuRows.Stack(chooseCont, row, i, vertical: true);
            if (row.GetComponent<ChooseMusicItem>() is { } item)
            {
                item.Init(songs[i].id);
                _musicItems.Add(item);
            }
        }
    }

    /// <summary>
    /// The song table changed under the open list (an import finished, a song was removed): the rows
    /// are made again. A removed song that was chosen gives way to the first song.
    /// </summary>
    public void OnSongListChanged(int songId)
    {
        foreach (var item in _musicItems)
        {
            item.Node.SetParent(null, worldPositionStays: false);
            item.Node.Destroy();
        }

        _musicItems.Clear();
        if (chooseCont?.Rect is { } content)
        {
            content.SizeDelta = content.SizeDelta with { Y = 0f };
        }

        var records = GameMainManager.Instance;
        var songs = CommonManager.Instance.musicConfig;
        if (songs.GetmusicExcelItem(records.ChooseMusicId) is null && songs.items.Count > 0)
        {
            records.ChooseMusicId = songs.items[0].id;
            AudioManager.Instance.PlayMusic(MusicId(records.ChooseMusicId));
            ShowMusicName(records.ChooseMusicId);
        }

        BuildMusicRows();

        // A song just imported is at the end: the player should see it arrive.
        if (songs.GetmusicExcelItem(songId) is not null)
        {
            ScrollToEnd();
        }
    }

    public override void OnShow(object?[] para)
    {
        ArgumentNullException.ThrowIfNull(para);
        base.OnShow(para);
        if (para is [ImportedView, ..])
        {
            _scrollToEnd = true;
            ScrollToEnd();
        }
    }

    /// <summary>Scrolls the song list to its last row.</summary>
    public void ScrollToEnd()
    {
        if (panelTransform is not null && panelTransform.Find(ChooseViewPath)?.GetComponent<ScrollRect>() is { } view)
        {
            view.VerticalNormalizedPosition = 0f;
        }
    }

    /// <summary>The player confirmed removing imported song <paramref name="id"/> on its row.</summary>
    public void OnRemoveSong(int id)
    {
        if (_leaving)
        {
            return;
        }

        AudioManager.Instance.Play(AudioName.button);
        CommonManager.Instance.RemoveImportedSong(id);
    }

    /// <summary>The character rows of the strip.</summary>
    public void InitRoleUI()
    {
        if (chooseRoleCont is null)
        {
            return;
        }

        var roles = CommonManager.Instance.characterConfig.items;
        for (var i = 0; i < roles.Count; i++)
        {
            if (Loader.Instantiate(AssetPath.ChooseRoleItem, chooseRoleCont) is not { } row)
            {
                break;
            }

            MenuRows.Stack(chooseRoleCont, row, i, vertical: false);
            if (row.GetComponent<ChooseRoleItem>() is { } item)
            {
                item.Init(roles[i].id);
                _roleItems.Add(item);
            }
        }
    }

    // ---------------------------------------------------------------- songs

    /// <summary>Plays song <paramref name="id"/> and shows its name; the chosen song stays as it is, locked songs included.</summary>
    public void OnPreviewMusic(int id)
    {
        if (_leaving)
        {
            return;
        }

        foreach (var item in _musicItems)
        {
            item.UpdatePreView(id);
        }

        AudioManager.Instance.PlayMusic(MusicId(id));
        ShowMusicName(id);
    }

    /// <summary>Chooses song <paramref name="id"/> and leaves for its level, even when it was already the chosen one.</summary>
    public void OnSelectMusic(int id)
    {
        // The screen closes a second after it is asked to; a second tap meanwhile must not build a second level.
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        var records = GameMainManager.Instance;
        records.ChooseMusicId = id;
        foreach (var item in _musicItems)
        {
            item.UpdateView();
        }

        AudioManager.Instance.PlayMusic(MusicId(id));
        ShowMusicName(id);
        KillIdleLoop();
        records.InitRankData();
        Close();
        AudioManager.Instance.Play(AudioName.button);

        AnalyticsController.GameStartEvent();
        AudioManager.Instance.StopMusic();
        PanelController.Instance.Open<GamePanel>();
    }

    // ---------------------------------------------------------------- characters

    /// <summary>Tries character <paramref name="id"/> on: the figure and the note change, the chosen character does not.</summary>
    public void OnRolePreview(int id)
    {
        if (_leaving)
        {
            return;
        }

        AudioManager.Instance.Play(AudioName.character);
        foreach (var item in _roleItems)
        {
            item.UpdatePreView(id);
        }

        role?.ChangeView(id);
        if (attackNode is not null)
        {
            MenuRows.ReplaceNote(attackNode, id);
        }
    }

    /// <summary>Chooses character <paramref name="id"/> and slides back to the song list.</summary>
    public void OnRoleSelect(int id)
    {
        if (_leaving)
        {
            return;
        }

        // A slide still under way lands first, so that the strip's relative move starts from a mode's resting place.
        FinishSlide();
        AudioManager.Instance.Play(AudioName.character);
        GameMainManager.Instance.ChooseRoleId = id;
        foreach (var item in _roleItems)
        {
            item.UpdateView();
        }

        role?.UpdateView();
        if (attackNode is not null)
        {
            MenuRows.ReplaceNote(attackNode, id);
        }

        KillIdleLoop();
        attackNode?.SetActive(false);
        role?.PlayAnim(ReturnState);

        var wasRoleMode = IsRoleMode;
        IsRoleMode = false;
        var slide = Tween.Sequence();
        AddSlide(slide, role?.Node, musicRolePos);
        AddSlide(slide, chooseMusicNode, musicNodePos);

        // Only a strip that came in goes out again: a second choice in song mode must not push it further.
        if (wasRoleMode && chooseRoleNode is not null)
        {
            slide.Join(chooseRoleNode.BlendableLocalMoveBy(new Vector3(-SlideDistance, 0f, 0f), SlideSeconds));
        }

        _slide = PadToSlideLength(slide).OnComplete(() =>
        {
            setBtn?.Node.SetActive(true);
            desNode?.SetActive(true);
            role?.Node.LocalScale = new Vector3(-1f, 1f, 1f);
            StartIdleAnim();
        });
    }

    /// <summary>Slides the character strip in.</summary>
    public void OnOKBtnClick()
    {
        if (_leaving)
        {
            return;
        }

        FinishSlide();
        KillIdleLoop();
        setBtn?.Node.SetActive(false);
        desNode?.SetActive(false);
        attackNode?.SetActive(false);
        role?.PlayAnim(ReturnState);

        var wasRoleMode = IsRoleMode;
        IsRoleMode = true;
        var slide = Tween.Sequence();
        AddSlide(slide, role?.Node, roleRolePos);
        AddSlide(slide, chooseRoleNode, roleNodePos);
        if (!wasRoleMode && chooseMusicNode is not null)
        {
            slide.Join(chooseMusicNode.BlendableLocalMoveBy(new Vector3(SlideDistance, 0f, 0f), SlideSeconds));
        }

        _slide = PadToSlideLength(slide).OnComplete(() =>
        {
            role?.Node.LocalScale = Vector3.One;
            StartRoleIdleAnim();
        });
    }

    /// <summary>The settings window opens over this screen, which stays as it is beneath it.</summary>
    public void OnSetBtnClick()
    {
        PanelController.Instance.Open<SetPanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameBtnClickEvent(SettingsLabel);
    }

    // ---------------------------------------------------------------- idle loops

    /// <summary>Song mode: the note flies at the figure, which hits it; one loop lasts 4 s.</summary>
    public void StartIdleAnim()
    {
        KillIdleLoop();
        if (attackNode is not { } note || pos1 is not { } start || pos2 is not { } end)
        {
            return;
        }

        note.SetActive(true);
        note.LocalPosition = start.LocalPosition;
        seqTween = Tween.Sequence()
            .Append(note.LocalMoveTo(end.LocalPosition, 1f))
            .AppendCallback(() =>
            {
                role?.PlayAnim(AttackState);
                NoteAnimator()?.Play(NoteAttackState);
            })
            .AppendInterval(1f)
            .AppendCallback(() =>
            {
                role?.PlayAnim(ReturnState);
                NoteAnimator()?.Play(NoteIdleState);
                note.LocalPosition = start.LocalPosition;
            })
            .AppendInterval(2f)
            .SetLoops(-1);
    }

    /// <summary>Character mode: the note flies at the figure, which misses it; one loop lasts 4 s.</summary>
    public void StartRoleIdleAnim()
    {
        KillIdleLoop();
        if (attackNode is not { } note || pos3 is not { } start || pos4 is not { } end)
        {
            return;
        }

        note.SetActive(true);
        note.LocalPosition = start.LocalPosition;
        seqTween = Tween.Sequence()
            .Append(note.LocalMoveTo(end.LocalPosition, 1f))
            .Join(note.ScaleTo(1f, 0.5f).OnComplete(() => role?.PlayAnim(ErrorAttackState)))
            .AppendCallback(() =>
            {
                role?.PlayAnim(ReturnState);
                note.LocalPosition = start.LocalPosition;
            })
            .AppendInterval(3f)
            .SetLoops(-1);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void Awake()
    {
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnSelectMusic, OnSelectMusic);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnPreviewMusic, OnPreviewMusic);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnRoleSelect, OnRoleSelect);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnRolePreview, OnRolePreview);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnSongListChanged, OnSongListChanged);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnRemoveSong, OnRemoveSong);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnSelectMusic, OnSelectMusic);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnPreviewMusic, OnPreviewMusic);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnRoleSelect, OnRoleSelect);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnRolePreview, OnRolePreview);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnSongListChanged, OnSongListChanged);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnRemoveSong, OnRemoveSong);
        KillIdleLoop();
        _slide?.Kill();
        _slide = null;
    }

    private static string MusicId(int songId) => "music" + songId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void AddSlide(Sequence slide, Node? mover, Node? mark)
    {
        if (mover is not null && mark is not null)
        {
            slide.Join(mover.MoveTo(mark.Position, SlideSeconds));
        }
    }

    // A layout missing its movers still takes a slide's time, so the modes keep their rhythm.
    private static Sequence PadToSlideLength(Sequence slide) =>
        slide.Duration < SlideSeconds ? slide.AppendInterval(SlideSeconds - slide.Duration) : slide;

    private void FinishSlide()
    {
        var slide = _slide;
        _slide = null;
        slide?.Kill(complete: true);
    }

    private void KillIdleLoop()
    {
        seqTween?.Kill();
        seqTween = null;
    }

    private Animator? NoteAnimator() =>
        attackNode is { ChildCount: > 0 } holder ? holder.GetChild(0).GetComponent<Animator>() : null;

    private void ShowMusicName(int songId) =>
        musicName?.Content = CommonManager.Instance.musicConfig.GetMusic_name(songId) ?? "";

    private Node? FindNode(string path)
    {
        var node = panelTransform.Find(path);
        if (node is null)
        {
            Log.Error($"{PanelName}: the layout has no node at \"{path}\".");
        }

        return node;
    }
}
