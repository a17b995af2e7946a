using System.Globalization;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>
/// What the game remembers about the player (chosen song and character, unlocks, best scores, play
/// count, input delay), written to the save file the moment it changes; the per-level counters; the
/// leaderboards of this run; and the level's object pools. Main thread only.
/// </summary>
public sealed partial class GameMainManager : SingleTon<GameMainManager>
{
    /// <summary>Rows of every leaderboard: 199 opponents and the player.</summary>
    public const int RankCount = 200;

    public Dictionary<int, List<Node>> attackItemPool = [];
    public Dictionary<int, List<Node>> notattackItemPool = [];
    public Dictionary<int, int> playerScoreDict = [];
    public Dictionary<int, List<RankData>> rankDataDict = [];
    public List<Node> flyWordsPool = [];
    public List<Node> flyPicPool = [];
    public List<int> unlockRoleList = [];
    public List<int> unlockMusicList = [];
    public List<int> nameIndexList = [];
    public int chooseRoleId = 1;
    public int chooseMusicId = 2;
    public int isFirstPlay = 1;
    public bool isRankNeedNew;
    public DateTime startTime;
    public int failNum;
    public int playNum;
    public int delayTime;

    private static LocalDataManager Save => LocalDataManager.Instance;

    public int ChooseRoleId
    {
        get => chooseRoleId;
        set
        {
            chooseRoleId = value;
            Save.SaveGlobleData(GameSaveClass.SaveChooseRoleId, value);
        }
    }

    public int ChooseMusicId
    {
        get => chooseMusicId;
        set
        {
            chooseMusicId = value;
            Save.SaveGlobleData(GameSaveClass.SaveChooseMusicId, value);
        }
    }

    public int IsFirstPlay
    {
        get => isFirstPlay;
        set
        {
            isFirstPlay = value;
            Save.SaveGlobleData(GameSaveClass.SaveIsFirstPlay, value);
        }
    }

    /// <summary>Level screens built since install. Assigning adds the value to the count (callers pass 1).</summary>
    public int PlayNum
    {
        get => playNum;
        set
        {
            playNum += value;
            Save.SaveGlobleData(GameSaveClass.SavePlayNum, playNum);
        }
    }

    /// <summary>The player's input delay in milliseconds. Assigning adds the value (the settings pass ±10).</summary>
    public int DelayTime
    {
        get => delayTime;
        set
        {
            delayTime += value;
            Save.SaveGlobleData(GameSaveClass.SaveDelayTime, delayTime);
        }
    }

    /// <summary>Start-up, once the tables and the save store are ready: empty pools, the saved records, the chosen song's board.</summary>
    public void Init()
    {
        attackItemPool = [];
        notattackItemPool = [];
        flyWordsPool = [];
        flyPicPool = [];
        rankDataDict = [];

        chooseRoleId = Save.ReadGlobleData(GameSaveClass.SaveChooseRoleId, 1);
        chooseMusicId = Save.ReadGlobleData(GameSaveClass.SaveChooseMusicId, 2);
        isFirstPlay = Save.ReadGlobleData(GameSaveClass.SaveIsFirstPlay, 1);
        playNum = Save.ReadGlobleData(GameSaveClass.SavePlayNum, 0);
        delayTime = Save.ReadGlobleData(GameSaveClass.SaveDelayTime, 0);
        unlockRoleList = Save.ReadGlobleData(GameSaveClass.SaveUnlockRoleList, new List<int>());
        unlockMusicList = Save.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>());
        playerScoreDict = Save.ReadGlobleData(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int>());
        CheckSavedIds();

        InitRankData();
    }

    // Every saved id that names a row must name one this build has: the level builds its note and
    // figure paths from the chosen character on every spawn. What was corrected is stored back, so
    // the next write leaves a save that reads clean.
    private void CheckSavedIds()
    {
        var tables = CommonManager.Instance;
        var role = SavedTableIds.Chosen(tables.characterConfig, chooseRoleId, GameSaveDefaults.SaveChooseRoleId, GameSaveClass.SaveChooseRoleId, "character");
        if (role != chooseRoleId)
        {
            ChooseRoleId = role;
        }

        var music = SavedTableIds.Chosen(tables.musicConfig, chooseMusicId, GameSaveDefaults.SaveChooseMusicId, GameSaveClass.SaveChooseMusicId, "song");
        if (music != chooseMusicId)
        {
            ChooseMusicId = music;
        }

        var roles = SavedTableIds.Known(tables.characterConfig, unlockRoleList, GameSaveClass.SaveUnlockRoleList, "character");
        if (roles != unlockRoleList)
        {
            unlockRoleList = roles;
            Save.SaveGlobleData(GameSaveClass.SaveUnlockRoleList, roles);
        }

        var songs = SavedTableIds.Known(tables.musicConfig, unlockMusicList, GameSaveClass.SaveUnlockMusicList, "song");
        if (songs != unlockMusicList)
        {
            unlockMusicList = songs;
            Save.SaveGlobleData(GameSaveClass.SaveUnlockMusicList, songs);
        }

        var before = playerScoreDict.Count;
        playerScoreDict = SavedTableIds.KnownKeys(tables.musicConfig, playerScoreDict, GameSaveClass.SavePlayerScoreDict, "song");
        if (playerScoreDict.Count != before)
        {
            Save.SaveGlobleData(GameSaveClass.SavePlayerScoreDict, playerScoreDict);
        }
    }

    public bool IsRoleUnlock(int id) => unlockRoleList.Contains(id);

    /// <summary>Adds the character to the unlocked list (an id already there is added again) and saves the list.</summary>
    public void UnlockRole(int id)
    {
        unlockRoleList.Add(id);
        Save.SaveGlobleData(GameSaveClass.SaveUnlockRoleList, unlockRoleList);
    }

    public bool IsMusicUnlock(int id) => unlockMusicList.Contains(id);

    public void UnlockMusic(int id)
    {
        unlockMusicList.Add(id);
        Save.SaveGlobleData(GameSaveClass.SaveUnlockMusicList, unlockMusicList);
    }

    /// <summary>The best score of a song; 0 when it has none.</summary>
    public int GetPlayerMusicScore(int id) => playerScoreDict.GetValueOrDefault(id);

    public int GetPlayerMusicScore() => GetPlayerMusicScore(chooseMusicId);

    /// <summary>Keeps <paramref name="score"/> as the chosen song's best if it beats it, and saves the scores either way.</summary>
    public void SetPlayerMusicScore(int score)
    {
        if (!playerScoreDict.TryGetValue(chooseMusicId, out var best))
        {
            best = 0;
            playerScoreDict[chooseMusicId] = 0;
        }

        if (best < score)
        {
            isRankNeedNew = true;
            playerScoreDict[chooseMusicId] = score;
        }

        Save.SaveGlobleData(GameSaveClass.SavePlayerScoreDict, playerScoreDict);
    }

    /// <summary>Whole seconds since the current level screen was built.</summary>
    public int GetPlayTime() => CommonManager.GetSubSeconds(startTime);

    /// <summary>The regular notes of a song: the events of its track that carry an integer payload.</summary>
    public int GetMusicEventNum(int id)
    {
        var path = AssetPath.GetMusicPath(id);
        var chart = Loader.LoadAsset<Chart>(path);
        if (chart?.GetTrack(Chart.MusicTrackId(id)) is not { } track)
        {
            Log.Error($"GameMainManager: song {id} has no chart track \"{Chart.MusicTrackId(id)}\" at \"{path}\"; it counts no notes.");
            return 0;
        }

        var count = 0;
        foreach (var chartEvent in track.Events)
        {
            if (chartEvent.Payload.Kind == ChartPayloadKind.Int)
            {
                count++;
            }
        }

        return count;
    }

    // Pools: first in, first out; notes are kept per character.

    public Node GetAttackItem() => Take(NotePool(attackItemPool), AssetPath.AttackItem, chooseRoleId);

    public void RemoveAttackItem(Node item) => GiveBack(NotePool(attackItemPool), item);

    public Node GetNotAttackItem() => Take(NotePool(notattackItemPool), AssetPath.NotAttackItem, chooseRoleId);

    public void RemoveNotAttackItem(Node item) => GiveBack(NotePool(notattackItemPool), item);

    public Node GetFlyWordsObj() => Take(flyWordsPool, AssetPath.FlyWorld);

    public void RemoveFlyWords(Node item) => GiveBack(flyWordsPool, item);

    public Node GetFlyPicObj() => Take(flyPicPool, AssetPath.AttackTu);

    public void RemoveFlyPic(Node item) => GiveBack(flyPicPool, item);

    private List<Node> NotePool(Dictionary<int, List<Node>> pools)
    {
        if (!pools.TryGetValue(chooseRoleId, out var list))
        {
            list = [];
            pools[chooseRoleId] = list;
        }

        return list;
    }

    private static Node Take(List<Node> pool, string layoutPath, int? characterId = null)
    {
        // Objects destroyed behind the pool's back (a scene change) are dropped rather than handed out.
        while (pool.Count > 0)
        {
            var first = pool[0];
            pool.RemoveAt(0);
            if (!first.IsDestroying && !first.IsDestroyed)
            {
                return first;
            }
        }

        // The note paths name the character; they are only worked out when a new note must be made,
        // so taking a pooled note allocates nothing.
        if (characterId is { } id)
        {
            layoutPath = string.Format(CultureInfo.InvariantCulture, layoutPath, id);
        }

        return Loader.Instantiate(layoutPath, null)
            ?? throw new InvalidOperationException($"GameMainManager: the pool's layout \"{layoutPath}\" cannot be instantiated.");
    }

    private static void GiveBack(List<Node> pool, Node item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.SetParent(null, worldPositionStays: true);
        item.SetActive(false);
        pool.Add(item);
    }
}
