using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Game.Menus;

/// <summary>One character row of the character strip and the character screen; its node fields are set in its layout.</summary>
public sealed class ChooseRoleItem : Component
{
    public Image? icon;
    public Node? chooseDi;
    public Node? chooseNode;
    public Node? selectedNode;
    public Button? selectBtn;
    public Button? buyBtn;
    public Button? videoBtn;

    /// <summary>The character's id in the character table.</summary>
    public int id;
}
