using Cadence.Game.Frame;

namespace Cadence.Game.Menus;

/// <summary>The character selection screen.</summary>
public sealed class ChooseRolePanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/ChooseRole/ChooseRolePanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
