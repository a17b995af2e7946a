using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Save;

/// <summary>
/// Saves that read back fine but name rows this build does not have: each is loaded as a returning
/// player's save and a level is played through, which must run without an exception or an error,
/// with one warning naming the saved key, and the good entries kept.
/// </summary>
public sealed class SavedTableIdsTests
{
    public static TheoryData<string, string, Action<GameMainManager, CommonManager>> Damaged => new()
    {
        { "role-zero.ksf", GameSaveClass.SaveChooseRoleId, (records, _) => Assert.Equal(1, records.ChooseRoleId) },
        { "role-max.ksf", GameSaveClass.SaveChooseRoleId, (records, _) => Assert.Equal(1, records.ChooseRoleId) },
        { "song-unknown.ksf", GameSaveClass.SaveChooseMusicId, (records, _) => Assert.Equal(LevelTestBed.SongId, records.ChooseMusicId) },
        { "unlocked-roles.ksf", GameSaveClass.SaveUnlockRoleList, (records, _) => Assert.Equal([3, 3], records.unlockRoleList) },
        { "unlocked-songs.ksf", GameSaveClass.SaveUnlockMusicList, (records, _) => Assert.Equal([4], records.unlockMusicList) },
        { "scores.ksf", GameSaveClass.SavePlayerScoreDict, (records, _) => Assert.Equal(new Dictionary<int, int> { [2] = 500 }, records.playerScoreDict) },
        { "language.ksf", GameSaveClass.SaveLanguage, (_, common) => Assert.InRange(common.languageIndex, 0, common.languageList.Count - 1) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_saved_id_no_row_has_falls_back_with_one_warning_and_the_level_plays_through(string fixture, string key, Action<GameMainManager, CommonManager> check)
    {
        // The bed ships only what the level needs, so it logs errors of its own: a clean save's run says which.
        var usual = PlayThrough(fixture: null, _ => { }).Where(e => e.Type >= LogType.Error).Select(e => e.Message).ToHashSet();

        var logs = PlayThrough(fixture, bed =>
        {
            check(GameMainManager.Instance, CommonManager.Instance);

            // The correction is what the next write puts on disk, so the next start reads clean.
            LocalDataManager.Instance.SyncGlobleData();
            var before = bed.Game.Logs.Entries.Count;
            LoadAsReturningPlayer(bed, fixture: null);
            Assert.DoesNotContain(bed.Game.Logs.Entries.Skip(before), e => e.Message.StartsWith("Save: ", StringComparison.Ordinal));
        });

        Assert.DoesNotContain(logs, e => e.Type == LogType.Exception);
        Assert.DoesNotContain(logs, e => e.Type == LogType.Error && !usual.Contains(e.Message));
        var warning = Assert.Single(logs, e => e.Message.StartsWith("Save: ", StringComparison.Ordinal));
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains($"\"{key}\"", warning.Message, StringComparison.Ordinal);
    }

    // Loads the save (none: a fresh one) and plays a level of three notes through to its last.
    private static List<LogEntry> PlayThrough(string? fixture, Action<LevelTestBed> after)
    {
        using var bed = new LevelTestBed();
        bed.SetChart(3.0, 3.5, 4.0);
        bed.Game.Logs.Clear();
        LoadAsReturningPlayer(bed, fixture);

        var level = bed.Open();
        bed.Host.RunUntil(() => level.attackList.Count > 0, delta: LevelTestBed.Frame);
        bed.RunTo(5f);
        var logs = bed.Game.Logs.Entries.ToList();
        after(bed);
        return logs;
    }

    [Fact]
    public void An_empty_table_checks_nothing_so_a_broken_build_keeps_the_progress()
    {
        using var bed = new LevelTestBed();
        CommonManager.Instance.characterConfig = new();
        LoadAsReturningPlayer(bed, "unlocked-roles.ksf");

        Assert.Equal([3, 0, 3, int.MaxValue], GameMainManager.Instance.unlockRoleList);
        Assert.DoesNotContain(bed.Game.Logs.Entries, e => e.Message.StartsWith("Save: ", StringComparison.Ordinal));
    }

    // The bed has started from a fresh folder; this puts the fixture where the save lives and reads
    // it again as the start-up does, keeping the bed's own play count so no guide comes up.
    private static void LoadAsReturningPlayer(LevelTestBed bed, string? fixture)
    {
        if (fixture is not null)
        {
            var path = Path.Combine(bed.Game.DataDirectory, "GlobleData", "GlobleData.ksf");
            File.Copy(Path.Combine(FixtureFolder, fixture), path, overwrite: true);
        }

        var playNum = GameMainManager.Instance.playNum;
        LocalDataManager.Instance = null;
        LocalDataManager.Instance.init();
        GameMainManager.Instance.Init();
        CommonManager.Instance.InitLanguage();
        GameMainManager.Instance.playNum = playNum;
    }

    private static string FixtureFolder
    {
        get
        {
            for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
            {
                if (File.Exists(Path.Combine(directory.FullName, "Cadence.slnx")))
                {
                    return Path.Combine(directory.FullName, "tests", "Cadence.Game.Tests", "Save", "Fixtures");
                }
            }

            throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Cadence.slnx.");
        }
    }
}
