using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Menus;

/// <summary>
/// One row of the settings window's language list. The row shows the language by the name it gives
/// itself, marks the player's current language, and tells the window through the event bus when it
/// is chosen; the button sits on the label's node.
/// </summary>
public sealed class LanguageItem : Component
{
    public Node? chooseNode;
    public Text? nameText;
    public Text? chooseNameText;

    /// <summary>The row's index into the language lists.</summary>
    public int index;

    private Button? _wired;

    /// <summary>Shows language <paramref name="languageIndex"/> on both labels.</summary>
    public void Init(int languageIndex)
    {
        Wire();
        index = languageIndex;
        var names = CommonManager.Instance.languageNameList;
        var name = languageIndex >= 0 && languageIndex < names.Count ? names[languageIndex] : "";
        nameText?.Content = name;
        chooseNameText?.Content = name;
    }

    /// <summary>The mark shows on the player's current language only.</summary>
    public void UpdateChoose() => chooseNode?.SetActive(index == CommonManager.Instance.languageIndex);

    public void OnMonoClick() => EventCenter.Broadcast(GameEvent.LanguageClick, index);

    // Layouts set the fields before the row wakes; Init wires again for rows whose fields came later.
    protected override void Awake() => Wire();

    private void Wire() => RowButtons.Wire(ref _wired, nameText?.Node.GetComponent<Button>(), OnMonoClick);
}
