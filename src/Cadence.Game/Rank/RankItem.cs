using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Rank;

/// <summary>One row of a leaderboard list; its node fields are set in its layout.</summary>
public sealed class RankItem : Component
{
    public Node? firstDi;
    public Node? secondDi;
    public Node? thirdDi;
    public Node? otherNode;
    public Node? myNode;
    public Node? myDi;
    public Node? newNode;
    public Text? rankNum;
    public Text? playerName;
    public Text? score;
    public Text? myRankNum;
    public Text? myPlayerName;
    public Text? myScore;
}
