using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// The character selection screen, opened from the main screen. Trying on a free or unlocked
/// character chooses it at once; trying on a locked one hides the confirm button and keeps the
/// character for the screen's video unlock. Confirming, or the video unlock, leads to the main screen.
/// </summary>
public sealed class ChooseRolePanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/ChooseRole/ChooseRolePanel.prefab";

    public const string OkBtnPath = "bg/desNode/okBtn";

    /// <summary>The character list lives under the node its song-list twin uses in this screen's layout.</summary>
    public const string ChooseContPath = "bg/chooseMusicNode/chooseMusicView/Viewport/Content";

    public const string Pos1Path = "bg/pos1";
    public const string Pos2Path = "bg/pos2";
    public const string AttackNodePath = "bg/attackNode";
    public const string RolePath = "bg/Role";

    /// <summary>The screen's own video button, when its layout has one.</summary>
    public const string VideoBtnPath = "bg/desNode/videoBtn";

    public Role? role;
    public Node? chooseCont;
    public Node? pos1;
    public Node? pos2;
    public Node? attackNode;
    public Button? okBtn;
    public Animator? panelAnim;

    /// <summary>The idle loop that runs now, or null.</summary>
    public Sequence? seqTween;

    /// <summary>The locked character last tried on, for the video unlock; 0 until one is.</summary>
    public int roleId;

    private readonly List<ChooseRoleItem> _items = [];
    private bool _leaving;

    public ChooseRolePanel()
    {
        cacheType = CacheType.RealTime;
    }

    /// <summary>The open character selection screen, once it has been built; null otherwise.</summary>
    public static ChooseRolePanel? Find() => PanelController.Instance.GetPanel(nameof(ChooseRolePanel)) as ChooseRolePanel;

    /// <summary>The character rows, in table order.</summary>
    public IReadOnlyList<ChooseRoleItem> Items => _items;

    /// <summary>The row of character <paramref name="id"/>, or null when the list has none.</summary>
    public ChooseRoleItem? GetItem(int id)
    {
        foreach (var item in _items)
        {
            if (item.id == id)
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
        chooseCont = FindNode(ChooseContPath);
        pos1 = FindNode(Pos1Path);
        pos2 = FindNode(Pos2Path);
        attackNode = FindNode(AttackNodePath);
        role = this.FindInLayout<Role>(RolePath);
        panelAnim = panelTransform.GetComponent<Animator>();
        okBtn?.Clicked += OnOKBtnClick;

        // The video button is the layout's own choice, so a layout without one is no fault.
        panelTransform.Find(VideoBtnPath)?.GetComponent<Button>()?.Clicked += OnVideoBtnClick;
        InitUI();
    }

    /// <summary>The menu music, the chosen character's note, the rows and the idle loop.</summary>
    public void InitUI()
    {
        AudioManager.Instance.PlayMusic(AudioName.BGM);
        if (attackNode is not null)
        {
            MenuRows.AddNote(attackNode, GameMainManager.Instance.ChooseRoleId);
        }

        if (chooseCont is not null)
        {
            var roles = CommonManager.Instance.characterConfig.items;
            for (var i = 0; i < roles.Count; i++)
            {
                if (Loader.Instantiate(AssetPath.ChooseRoleItem, chooseCont) is not { } row)
                {
                    break;
                }

                MenuRows.Stack(chooseCont, row, i, vertical: false);
                if (row.GetComponent<ChooseRoleItem>() is { } item)
                {
                    item.Init(roles[i].id);
                    _items.Add(item);
                }
            }
        }

        StartIdleAnim();
    }

    /// <summary>The note flies at the figure, which misses it; one loop lasts 4 s. The panel's own animator stops for good.</summary>
    public void StartIdleAnim()
    {
        seqTween?.Kill();
        seqTween = null;
        panelAnim?.Enabled = false;
        if (attackNode is not { } note || pos1 is not { } start || pos2 is not { } end)
        {
            return;
        }

        note.SetActive(true);
        note.LocalPosition = start.LocalPosition;
        seqTween = Tween.Sequence()
            .Append(note.LocalMoveTo(end.LocalPosition, 1f))
            .Join(note.ScaleTo(1f, 0.5f).OnComplete(() => role?.PlayAnim(ChooseMusicPanel.ErrorAttackState)))
            .AppendCallback(() =>
            {
                role?.PlayAnim(ChooseMusicPanel.ReturnState);
                note.LocalPosition = start.LocalPosition;
            })
            .AppendInterval(3f)
            .SetLoops(-1);
    }

    /// <summary>Tries character <paramref name="id"/> on; a free or unlocked one is chosen at once, a locked one kept for the video.</summary>
    public void OnRolePreview(int id)
    {
        AudioManager.Instance.Play(AudioName.character);
        foreach (var item in _items)
        {
            item.UpdatePreView(id);
        }

        role?.ChangeView(id);
        if (attackNode is not null)
        {
            MenuRows.ReplaceNote(attackNode, id);
        }

        if (ChooseRoleItem.IsChoosable(id))
        {
            GameMainManager.Instance.ChooseRoleId = id;
            okBtn?.Node.SetActive(true);
        }
        else
        {
            okBtn?.Node.SetActive(false);
            roleId = id;
        }
    }

    /// <summary>Chooses character <paramref name="id"/>: the rows' marks, the figure and the note follow.</summary>
    public void OnRoleSelect(int id)
    {
        AudioManager.Instance.Play(AudioName.character);
        GameMainManager.Instance.ChooseRoleId = id;
        foreach (var item in _items)
        {
            item.UpdateView();
        }

        role?.UpdateView();
        if (attackNode is not null)
        {
            MenuRows.ReplaceNote(attackNode, id);
        }

        okBtn?.Node.SetActive(true);
    }

    /// <summary>Confirm: back to the main screen.</summary>
    public void OnOKBtnClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>Unlocks the locked character last tried on by video; it is chosen and the main screen opens once the reward arrives.</summary>
    public void OnVideoBtnClick()
    {
        AudioManager.Instance.Play(AudioName.button);

        // Nothing locked was tried on, so there is nothing to unlock: a video now would choose no character at all.
        if (roleId == 0)
        {
            return;
        }

        AdsController.PlayRewardAd(OnUnlockEarned, ChooseRoleItem.UnlockAdSource);
    }

    protected override void Awake()
    {
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnRoleSelect, OnRoleSelect);
        EventCenter.AddListener<GameEvent, int>(GameEvent.OnRolePreview, OnRolePreview);
    }

    protected override void OnDestroy()
    {
        seqTween?.Kill();
        seqTween = null;
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnRoleSelect, OnRoleSelect);
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.OnRolePreview, OnRolePreview);
    }

    private void OnUnlockEarned()
    {
        var unlocked = roleId;

        // A reward that comes back after the screen went keeps the unlock the player earned, but
        // chooses and opens nothing: the player has moved on.
        if (!IsDestroying && !_leaving)
        {
            GameMainManager.Instance.ChooseRoleId = unlocked;
            BeginLeaving();
        }

        GameMainManager.Instance.UnlockRole(unlocked);
        AnalyticsController.GameUnlockRoleEvent(unlocked);
    }

    // The screen closes a second after it is asked to; only the first way out counts, or the main
    // screen would be built twice.
    private bool BeginLeaving()
    {
        if (_leaving)
        {
            return false;
        }

        _leaving = true;
        seqTween?.Kill();
        seqTween = null;
        Close();
        PanelController.Instance.Open<MainPanel>();
        return true;
    }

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
