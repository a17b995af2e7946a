using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>
/// One character row of the character strip and the character screen; its node fields are set in
/// its layout and its root carries the row's own button. A click on the row previews the
/// character, <see cref="selectBtn"/> chooses it, <see cref="buyBtn"/> and <see cref="videoBtn"/>
/// unlock it and then choose it. The row talks to its screen only through the event bus.
/// </summary>
public sealed class ChooseRoleItem : Component
{
    /// <summary>The analytics label of the character unlock video.</summary>
    public const string UnlockAdSource = "解锁皮肤";

    /// <summary>A character anyone may choose.</summary>
    public const int FreeType = 0;

    /// <summary>A character unlocked by watching a rewarded video.</summary>
    public const int VideoType = 1;

    /// <summary>A character unlocked by the unlock button, at no cost.</summary>
    public const int ButtonType = 2;

    public Image? icon;
    public Node? chooseDi;
    public Node? chooseNode;
    public Node? selectedNode;
    public Button? selectBtn;
    public Button? buyBtn;
    public Button? videoBtn;

    /// <summary>The character's id in the character table.</summary>
    public int id;

    private Button? _wiredRow;
    private Button? _wiredSelectBtn;
    private Button? _wiredBuyBtn;
    private Button? _wiredVideoBtn;

    /// <summary>Whether character <paramref name="roleId"/> may be chosen now: free, or unlocked.</summary>
    public static bool IsChoosable(int roleId) =>
        UnlockType(roleId) == FreeType || GameMainManager.Instance.IsRoleUnlock(roleId);

    /// <summary>The unlock rule of character <paramref name="roleId"/> (0 for one the table does not know).</summary>
    public static int UnlockType(int roleId) => CommonManager.Instance.characterConfig.GetUnlock_type(roleId);

    /// <summary>Shows character <paramref name="roleId"/>: its icon and lock state.</summary>
    public void Init(int roleId)
    {
        Wire();
        id = roleId;
        icon?.Sprite = CommonManager.Instance.GetRoleIcon(roleId);
        UpdateView();
    }

    /// <summary>The buttons and the chosen mark, from the chosen character and the unlocks; the preview highlight goes.</summary>
    public void UpdateView()
    {
        var records = GameMainManager.Instance;
        var type = UnlockType(id);
        var unlocked = records.IsRoleUnlock(id);
        var chosen = id == records.ChooseRoleId;
        buyBtn?.Node.SetActive(type == ButtonType && !chosen && !unlocked);
        videoBtn?.Node.SetActive(type == VideoType && !unlocked);
        selectBtn?.Node.SetActive(type == FreeType || unlocked);
        chooseDi?.SetActive(chosen);
        chooseNode?.SetActive(false);
    }

    /// <summary>Moves the preview highlight to the previewed character <paramref name="previewId"/>.</summary>
    public void UpdatePreView(int previewId) => chooseNode?.SetActive(previewId == id);

    /// <summary>The row itself was clicked: try the character on.</summary>
    public void OnItemClick() => EventCenter.Broadcast(GameEvent.OnRolePreview, id);

    /// <summary>The select button: choose the character.</summary>
    public void OnSelectBtnClick() => EventCenter.Broadcast(GameEvent.OnRoleSelect, id);

    /// <summary>The unlock button: the character is free for the asking, and chosen at once.</summary>
    public void OnBuyBtnClick()
    {
        GameMainManager.Instance.UnlockRole(id);
        OnSelectBtnClick();
    }

    /// <summary>The video button: the character unlocks, and is chosen, once the video has earned its reward.</summary>
    public void OnVideoBtnClick() => AdsController.PlayRewardAd(OnUnlockEarned, UnlockAdSource);

    private void OnUnlockEarned()
    {
        GameMainManager.Instance.UnlockRole(id);
        EventCenter.Broadcast(GameEvent.OnRoleSelect, id);
        AnalyticsController.GameUnlockRoleEvent(id);
    }

    // Layouts set the fields before the row wakes; Init wires again for rows whose fields came later.
    protected override void Awake() => Wire();

    private void Wire()
    {
        RowButtons.Wire(ref _wiredRow, Node.GetComponent<Button>(), OnItemClick);
        RowButtons.Wire(ref _wiredSelectBtn, selectBtn, OnSelectBtnClick);
        RowButtons.Wire(ref _wiredBuyBtn, buyBtn, OnBuyBtnClick);
        RowButtons.Wire(ref _wiredVideoBtn, videoBtn, OnVideoBtnClick);
    }
}
