using System.Globalization;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Rank;

/// <summary>
/// One row of a leaderboard list; its node fields are set in its layout. Both looks, the opponent's
/// and the player's, are always written so that a cell can be reused for any row; only the one that
/// matches the row is shown.
/// </summary>
public sealed class RankItem : Component
{
    /// <summary>How long the player's score counts up to the new best on the climbing row, in seconds.</summary>
    public const float ScoreCountSeconds = 0.5f;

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

    // Lists refresh every cell on every step of a scroll; remembering the last score written keeps
    // those refreshes from formatting (and allocating) the same number again.
    private int _shownScore = int.MinValue;
    private string _shownScoreText = "";

    /// <summary>Shows row <paramref name="index"/> of the chosen song's board.</summary>
    public void Init(int index)
    {
        var row = GameMainManager.Instance.GetRankData()[index];
        var isPlayer = row.IsPlayer;
        SetShown(myNode, isPlayer);
        SetShown(myDi, isPlayer);
        SetShown(otherNode, !isPlayer);
        UpdateRank(index);
        var name = row.name ?? "";
        SetText(playerName, name);
        SetText(myPlayerName, name);
        WriteScore(row.score);
    }

    /// <summary>Shows the rank of row <paramref name="index"/>, backgrounds of the top three included, without touching the rest.</summary>
    public void UpdateRank(int index)
    {
        SetShown(firstDi, index == 0);
        SetShown(secondDi, index == 1);
        SetShown(thirdDi, index == 2);
        var rank = RankText(index + 1);
        SetText(rankNum, rank);
        SetText(myRankNum, rank);
    }

    /// <summary>
    /// Marks the row as climbing and counts the board's own row at <paramref name="index"/> up to the
    /// player's best: the board keeps the new best, and the list shows it wherever the row appears.
    /// </summary>
    public Tween UpdateView(int index)
    {
        SetShown(newNode, true);
        var row = GameMainManager.Instance.GetRankData()[index];
        return Tween.To(() => row.score, value =>
        {
            row.score = value;
            WriteScore(value);
        }, GameMainManager.Instance.GetPlayerMusicScore(), ScoreCountSeconds).SetTarget(this);
    }

    private void WriteScore(int value)
    {
        if (value != _shownScore)
        {
            _shownScore = value;
            _shownScoreText = value.ToString(CultureInfo.InvariantCulture);
        }

        SetText(score, _shownScoreText);
        SetText(myScore, _shownScoreText);
    }

    private static readonly string[] s_rankTexts = BuildRankTexts();

    private static string[] BuildRankTexts()
    {
        var texts = new string[GameMainManager.RankCount + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    private static string RankText(int rank) =>
        rank >= 0 && rank < s_rankTexts.Length ? s_rankTexts[rank] : rank.ToString(CultureInfo.InvariantCulture);

    private static void SetShown(Node? node, bool shown)
    {
        if (node is not null && node.ActiveSelf != shown)
        {
            node.SetActive(shown);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }
}
