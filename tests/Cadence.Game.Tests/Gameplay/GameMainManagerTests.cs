/*
 * Checks the player's records: choices, counters, unlocks, best scores, note counts and the pools
 * of gameplay objects. The constructor sets the charts first and then starts the managers, so a
 * chart exists for the chosen song at start-up. Tests change Records and read back either its
 * properties or the values saved through LocalDataManager. Unless a test chooses otherwise,
 * character 1 and song 2 are in use.
 */
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Gameplay;

public sealed class GameMainManagerTests : IDisposable
{
    private readonly RecordsTestBed _bed = new();

    public GameMainManagerTests()
    {
        for (var song = 1; song <= 12; song++)
        {
            _bed.SetChart(song, regular: 10);
        }

        _bed.StartUp();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Asks the bed each time instead of keeping a reference, so a test that restarts the bed reads
    /// the manager it holds afterwards.
    /// </summary>
    private GameMainManager Records => _bed.Records;

    [Fact]
    public void A_fresh_install_starts_with_character_1_song_2_and_nothing_played()
    {
        Assert.Equal((1, 2, 1, 0, 0), (Records.ChooseRoleId, Records.ChooseMusicId, Records.IsFirstPlay, Records.PlayNum, Records.DelayTime));
        Assert.Empty(Records.unlockRoleList);
        Assert.Empty(Records.playerScoreDict);
        Assert.True(Records.rankDataDict.ContainsKey(2));
    }

    /// <summary>
    /// Assigning PlayNum or DelayTime adds to the stored value: three times 1 gives 3, and twice
    /// -10 gives -20. ChooseRoleId and ChooseMusicId replace it. Unlocking the same role twice
    /// stores it twice. The score is filed under song 7, the song chosen when it was set.
    /// </summary>
    [Fact]
    public void The_adding_properties_add_and_every_record_survives_a_restart()
    {
        Records.PlayNum = 1;
        Records.PlayNum = 1;
        Records.PlayNum = 1;
        Records.DelayTime = -10;
        Records.DelayTime = -10;
        Records.ChooseRoleId = 4;
        Records.ChooseMusicId = 7;
        Records.IsFirstPlay = 0;
        Records.UnlockRole(3);
        Records.UnlockRole(3);
        Records.UnlockMusic(9);
        Records.SetPlayerMusicScore(1234);
        LocalDataManager.Instance.SyncGlobleData();

        _bed.Restart();

        Assert.Equal(3, _bed.Saved(GameSaveClass.SavePlayNum, 0));
        Assert.Equal(-20, _bed.Saved(GameSaveClass.SaveDelayTime, 0));
        Assert.Equal((4, 7, 0, 3, -20), (Records.ChooseRoleId, Records.ChooseMusicId, Records.IsFirstPlay, Records.PlayNum, Records.DelayTime));
        Assert.Equal([3, 3], Records.unlockRoleList);
        Assert.True(Records.IsRoleUnlock(3) && Records.IsMusicUnlock(9) && !Records.IsMusicUnlock(3));
        Assert.Equal(1234, Records.GetPlayerMusicScore(7));
    }

    [Theory]
    [InlineData(500, 500, false, 500)]
    [InlineData(500, 501, true, 501)]
    [InlineData(500, 10, false, 500)]
    public void A_score_becomes_the_best_only_when_strictly_higher(int best, int score, bool raised, int expected)
    {
        Records.SetPlayerMusicScore(best);
        // Cleared so that the assertion sees only what the second score does, not what setting the
        // first best did.
        Records.isRankNeedNew = false;

        Records.SetPlayerMusicScore(score);

        Assert.Equal(raised, Records.isRankNeedNew);
        Assert.Equal(expected, Records.GetPlayerMusicScore());
        Assert.Equal(expected, _bed.Saved(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int>())[2]);
    }

    /// <summary>
    /// Zero does not beat a missing best, so the flag stays down, yet an entry is still written.
    /// Without it the dictionary lookup for song 2 would throw.
    /// </summary>
    [Fact]
    public void A_zero_score_for_a_song_without_a_best_adds_and_saves_its_entry()
    {
        Records.SetPlayerMusicScore(0);

        Assert.Equal(0, _bed.Saved(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int>())[2]);
        Assert.False(Records.isRankNeedNew);
    }

    /// <summary>
    /// The chart holds 100 regular and 20 forbidden events, and only the regular ones are counted.
    /// </summary>
    [Fact]
    public void Only_events_with_an_integer_payload_count_as_notes()
    {
        _bed.SetChart(5, regular: 100, forbidden: 20);

        Assert.Equal(100, Records.GetMusicEventNum(5));
    }

    /// <summary>
    /// Returned items are detached and made inactive, then handed out oldest first. After a switch
    /// to character 3 the item still waiting in pool 1 is not used; a new one is made from that
    /// character's layout.
    /// </summary>
    [Fact]
    public void Pools_are_first_in_first_out_kept_per_character_and_make_new_objects_when_empty()
    {
        var first = Records.GetAttackItem();
        var second = Records.GetAttackItem();
        var holder = new Node("attackNode");
        first.SetParent(holder);
        second.SetParent(holder);

        Records.RemoveAttackItem(first);
        Records.RemoveAttackItem(second);
        var reused = Records.GetAttackItem();
        Records.ChooseRoleId = 3;
        var otherCharacter = Records.GetAttackItem();

        Assert.NotSame(first, second);
        Assert.Same(first, reused);
        Assert.Null(second.Parent);
        Assert.False(second.ActiveSelf);
        Assert.Equal(AssetPath.GetAttackItem(3), otherCharacter.Name);
        Assert.Equal([second], Records.attackItemPool[1]);
    }

    [Fact]
    public void Each_pool_instantiates_its_own_layout()
    {
        Assert.Equal(AssetPath.GetNotAttackItem(1), Records.GetNotAttackItem().Name);
        Assert.Equal(AssetPath.FlyWorld, Records.GetFlyWordsObj().Name);
        Assert.Equal(AssetPath.AttackTu, Records.GetFlyPicObj().Name);
    }
}
