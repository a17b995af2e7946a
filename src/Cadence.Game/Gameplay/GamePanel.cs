using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The level screen.</summary>
public sealed class GamePanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GamePanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
