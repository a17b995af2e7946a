using Cadence.Game.Frame;

namespace Cadence.Game.Menus;

/// <summary>The hub screen: the chosen song, its best score and the way to every other screen.</summary>
public sealed class MainPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Main/MainPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
