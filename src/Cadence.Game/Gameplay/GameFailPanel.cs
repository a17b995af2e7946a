using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The fail screen: revive by video or give up.</summary>
public sealed class GameFailPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GameFailPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
