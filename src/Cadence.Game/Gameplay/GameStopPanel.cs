using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The pause screen over a halted level.</summary>
public sealed class GameStopPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GameStopPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
