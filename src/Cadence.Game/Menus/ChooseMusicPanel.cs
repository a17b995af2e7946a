using Cadence.Game.Frame;

namespace Cadence.Game.Menus;

/// <summary>The song selection screen: the first screen and the one a finished or abandoned level returns to.</summary>
public sealed class ChooseMusicPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/ChooseMusic/ChooseMusicPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
