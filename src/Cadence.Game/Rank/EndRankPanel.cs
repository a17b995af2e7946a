using Cadence.Game.Frame;

namespace Cadence.Game.Rank;

/// <summary>The result screen with the song's leaderboard.</summary>
public sealed class EndRankPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Rank/EndRankPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
