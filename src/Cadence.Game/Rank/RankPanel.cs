/*
 * Points the leaderboard screen at its prefab by setting the inherited PanelPath in OnInit.
 */
using Cadence.Game.Frame;

namespace Cadence.Game.Rank;

/// <summary>The leaderboard screen.</summary>
public sealed class RankPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Rank/RankPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }
}
