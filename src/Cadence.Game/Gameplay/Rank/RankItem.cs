using System.Globalization;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;

using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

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

    // Lists fill cells on every step of a scroll, and rows come back into view again and again:
    // numbers already written are kept, so those steps format (and allocate) nothing. Scores are
    // few (a board's rows and the counts up to a new best), but the cache is bounded all the same.
    private const int MaxCachedNumbers = 4096;

    /// <summary>Shows row <paramref name="index"/> of the chosen song's board.</summary>
    public void Init(int index)
    {
        var row = GameMainManager.Instance.GetRankData()[index];
        var isPlayer = row.IsPlayer;
        SetShown(myNode, isPlayer);
        SetShown(myDi, isPlayer);
        SetShown(otherNode, !isPlayer);
        UpdateRank(index);
        // The player's row is kept under a fixed name; the board shows it in the player's language.
        var name = isPlayer ? GameText.Get("rank.you") : row.name ?? "";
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
        var rank = NumberText(index + 1);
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
        var text = NumberText(value);
        SetText(score, text);
        SetText(myScore, text);
    }

    /// <summary>The number in decimal, the same string instance each time while it stays cached.</summary>
    internal static string NumberText(int value)
    {
        // One cache per game: the game's main thread is the only one that touches it.
        var numberTexts = GameContext.Current.Get<NumberTexts>();
        if (!numberTexts.TryGetValue(value, out var text))
        {
            if (numberTexts.Count >= MaxCachedNumbers)
            {
                numberTexts.Clear();
            }

            text = value.ToString(CultureInfo.InvariantCulture);
            numberTexts[value] = text;
        }

        return text;
    }

    private sealed class NumberTexts : Dictionary<int, string>;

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
