using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Gameplay;

/// <summary>The generated leaderboards: 199 opponents in score bands scaled to what the song allows, and the player's best.</summary>
public sealed partial class GameMainManager
{
    // Opponent rows per band, from the top of the board down, with each band's bounds as
    // (multiplier, bound) pairs: the score is the floor of a float drawn between the two.
    private static readonly (int Rows, float LowShare, char Low, float HighShare, char High)[] s_bands =
    [
        (1, 0.95f, 'P', 1f, '+'),
        (2, 0.8f, 'P', 0.95f, 'P'),
        (2, 1f, 'G', 0.8f, 'P'),
        (5, 0.65f, 'G', 1f, 'G'),
        (10, 0.55f, 'G', 0.65f, 'G'),
        (10, 1f, 'D', 0.55f, 'G'),
        (10, 0.4f, 'D', 1f, 'D'),
        (10, 0.3f, 'D', 0.4f, 'D'),
        (50, 1f, 'K', 0.3f, 'D'),
    ];

    /// <summary>
    /// Draws 200 distinct name ids from the name table into <see cref="nameIndexList"/>. A table too
    /// small for that (a broken build) would make the draw go on for ever: its ids are all taken and
    /// the rest are ids without a row, whose opponents go nameless.
    /// </summary>
    public void RandomName()
    {
        nameIndexList = [];
        var rows = CommonManager.Instance.randomNameConfig.Count;
        if (rows < RankCount)
        {
            Log.Error($"GameMainManager.RandomName: the name table has {rows} rows; a leaderboard needs at least {RankCount} distinct names, so some opponents have none.");
            for (var id = 1; id <= RankCount; id++)
            {
                nameIndexList.Add(id);
            }

            return;
        }

        while (nameIndexList.Count < RankCount)
        {
            var id = EngineRandom.Range(1, rows + 1);
            if (!nameIndexList.Contains(id))
            {
                nameIndexList.Add(id);
            }
        }
    }

    /// <summary>Builds the chosen song's board, unless this run already has one.</summary>
    public void InitRankData()
    {
        if (rankDataDict.ContainsKey(chooseMusicId))
        {
            return;
        }

        RandomName();
        var names = CommonManager.Instance.randomNameConfig;
        var perfect = GetMusicAllPerfectScore();
        var great = GetMusicAllGreatScore();
        var good = GetMusicAllGoodScore();
        var ok = GetMusicAllOKScore();
        float Bound(float share, char of) => of switch
        {
            'P' => share * perfect,
            'G' => share * great,
            'D' => share * good,
            'K' => share * ok,
            _ => perfect + 1,
        };

        var opponents = new List<RankData>(RankCount);
        foreach (var band in s_bands)
        {
            for (var i = 0; i < band.Rows; i++)
            {
                var low = Bound(band.LowShare, band.Low);
                var high = Bound(band.HighShare, band.High);
                opponents.Add(new RankData { name = names.GetRandomName(nameIndexList[opponents.Count]), score = (int)MathF.Floor(EngineRandom.Range(low, high)) });
            }
        }

        while (opponents.Count < RankCount - 1)
        {
            opponents.Add(new RankData { name = names.GetRandomName(nameIndexList[opponents.Count]), score = EngineRandom.Range(0, ok) });
        }

        var player = new RankData { name = RankData.PlayerName, score = GetPlayerMusicScore() };
        opponents.Sort((a, b) => b.score.CompareTo(a.score));

        // From the bottom up, past every row the player equals or beats.
        var at = opponents.Count;
        while (at > 0 && opponents[at - 1].score <= player.score)
        {
            at--;
        }

        opponents.Insert(at, player);
        rankDataDict[chooseMusicId] = opponents;
    }

    /// <summary>The chosen song's board, rank 1 first.</summary>
    public List<RankData> GetRankData() =>
        rankDataDict.TryGetValue(chooseMusicId, out var board)
            ? board
            : throw new InvalidOperationException($"GameMainManager.GetRankData: song {chooseMusicId} has no leaderboard yet (InitRankData builds it).");

    /// <summary>The 1-based rank of the player's row on the chosen song's board; 200 when there is none.</summary>
    public int GetPlayerMusicRank()
    {
        if (rankDataDict.TryGetValue(chooseMusicId, out var board))
        {
            var index = board.FindIndex(row => row.IsPlayer);
            if (index >= 0)
            {
                return index + 1;
            }
        }

        return RankCount;
    }

    public int GetMusicAllPerfectScore() => ComboScore(100);

    public int GetMusicAllGreatScore() => ComboScore(75);

    public int GetMusicAllGoodScore() => ComboScore(50);

    public int GetMusicAllOKScore() => ComboScore(25);

    // A run that grades all n regular notes at one level without a break: 25 × level × (1 + 2 + ... + n).
    private int ComboScore(int perNote)
    {
        var n = GetMusicEventNum(chooseMusicId);
        return n <= 0 ? 0 : perNote * (n * (n + 1) / 2);
    }
}
