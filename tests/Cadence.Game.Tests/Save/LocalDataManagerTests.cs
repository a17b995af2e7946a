/*
 * Checks the save store by comparing two views of the same data: what Store answers from memory
 * and what OnDisk reads afresh from the file. The base class SaveStoreTest gives each test an
 * empty data directory and a store on which init has not been called, so a test can prepare files
 * first and then call init. Saved values stay in memory until SyncGlobleData, while init and
 * DelGlobleKey write the file themselves. Restart stands for a new process over the same
 * directory, so only what reached the disk survives it.
 */
using Cadence.Engine;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Save;

public sealed class LocalDataManagerTests : SaveStoreTest
{
    [Fact]
    public void A_first_start_answers_every_default_and_the_file_holds_only_the_marker()
    {
        Store.init();

        Assert.True(Store.isInit);
        Assert.Equal(GameSaveDefaults.SaveChooseRoleId, Store.ReadGlobleData(GameSaveClass.SaveChooseRoleId, GameSaveDefaults.SaveChooseRoleId));
        Assert.Equal(2, Store.ReadGlobleData(GameSaveClass.SaveChooseMusicId, GameSaveDefaults.SaveChooseMusicId));
        Assert.Equal(1, Store.ReadGlobleData(GameSaveClass.SaveIsFirstPlay, GameSaveDefaults.SaveIsFirstPlay));
        Assert.Equal(0, Store.ReadGlobleData(GameSaveClass.SavePlayNum, GameSaveDefaults.SavePlayNum));
        Assert.Equal(0, Store.ReadGlobleData(GameSaveClass.SaveDelayTime, GameSaveDefaults.SaveDelayTime));
        Assert.Empty(Store.ReadGlobleData(GameSaveClass.SaveUnlockRoleList, new List<int>()));
        Assert.Empty(Store.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>()));
        Assert.Empty(Store.ReadGlobleData(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int>()));
        Assert.Equal("0", Store.ReadGlobleData(GameSaveClass.SavePlayerAB, GameSaveDefaults.SavePlayerAB));

        // No sync follows the reads, so the file shows what init itself wrote: the marker 111 and
        // nothing else.
        var disk = OnDisk();
        Assert.Equal([GameSaveClass.globleDataId], disk.Keys);
        Assert.Equal(111, disk.Get(GameSaveClass.globleDataId, 0));
    }

    [Fact]
    public void Reading_a_missing_key_stores_nothing()
    {
        Store.init();
        Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0);
        // The sync is needed for the check to mean anything: a default stored by the read would
        // otherwise stay in memory and not show in the file.
        Store.SyncGlobleData();

        Assert.False(OnDisk().HasKey(GameSaveClass.SavePlayNum));
    }

    [Fact]
    public void Init_writes_the_marker_into_the_file_on_every_start_and_keeps_what_the_file_held()
    {
        // Written through SaveFile directly, as if by an earlier run. The marker is 5 here so that
        // its change to 111 proves init writes it even when the key exists.
        var earlier = new SaveFile(SavePath);
        earlier.Set(GameSaveClass.globleDataId, 5);
        earlier.Set(GameSaveClass.SavePlayNum, 4);
        earlier.Save();

        Store.init();

        var disk = OnDisk();
        Assert.Equal(111, disk.Get(GameSaveClass.globleDataId, 0));
        Assert.Equal(4, disk.Get(GameSaveClass.SavePlayNum, 0));
        Assert.Equal(111, Store.ReadGlobleData(GameSaveClass.globleDataId, 0));
        Assert.Equal(4, Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
    }

    [Fact]
    public void Every_type_the_game_saves_comes_back_after_a_sync_and_a_restart()
    {
        Store.init();
        Store.SaveGlobleData(GameSaveClass.SaveChooseRoleId, 3);
        Store.SaveGlobleData(GameSaveClass.SavePlayerAB, "B");
        Store.SaveGlobleData(GameSaveClass.SaveUnlockRoleList, new List<int> { 1, 3 });
        Store.SaveGlobleData(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int> { [2] = 98_000, [7] = 0 });
        Store.SyncGlobleData();

        var restarted = Restart();

        Assert.Equal(3, restarted.ReadGlobleData(GameSaveClass.SaveChooseRoleId, 1));
        Assert.Equal("B", restarted.ReadGlobleData(GameSaveClass.SavePlayerAB, "0"));
        Assert.Equal([1, 3], restarted.ReadGlobleData(GameSaveClass.SaveUnlockRoleList, new List<int>()));
        Assert.Equal(new Dictionary<int, int> { [2] = 98_000, [7] = 0 }, restarted.ReadGlobleData(GameSaveClass.SavePlayerScoreDict, new Dictionary<int, int>()));
        // The file must also record the value as a Dictionary<int, int>, because a read with
        // another type than the saved one answers the default.
        Assert.Equal(typeof(Dictionary<int, int>), OnDisk().ValueTypeOf(GameSaveClass.SavePlayerScoreDict));
    }

    [Fact]
    public void Saving_a_value_changes_memory_only_until_the_next_sync()
    {
        Store.init();
        // Taken after init, which writes the file too, so a difference in the later comparison
        // could only come from the two saves.
        var before = File.ReadAllBytes(SavePath);

        Store.SaveGlobleData(GameSaveClass.SavePlayNum, 1);
        Store.SaveGlobleData(GameSaveClass.SavePlayNum, 2);

        Assert.Equal(2, Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Store.SyncGlobleData();
        Assert.Equal(2, OnDisk().Get(GameSaveClass.SavePlayNum, 0));
    }

    [Fact]
    public void A_key_read_with_another_type_than_it_was_saved_with_answers_the_default()
    {
        Store.init();
        // The value goes in as an int and is asked for as a string, so the read answers "none"
        // without throwing and logs one warning that names the key.
        Store.SaveGlobleData(GameSaveClass.SaveLanguage, 3);

        Assert.Equal("none", Store.ReadGlobleData(GameSaveClass.SaveLanguage, "none"));
        Assert.Single(Game.Logs.Messages(Engine.Diagnostics.LogType.Warning), w => w.Contains(GameSaveClass.SaveLanguage, StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_a_key_writes_the_file_at_once_and_an_empty_store_removes_it()
    {
        Store.init();
        Store.SaveGlobleData(GameSaveClass.SaveDelayTime, 40);
        Store.SyncGlobleData();

        // No sync follows, so the deletion itself has to reach the disk. The marker is still
        // stored, which keeps the file in being until the second deletion leaves the store empty.
        Store.DelGlobleKey(GameSaveClass.SaveDelayTime);
        Assert.False(OnDisk().HasKey(GameSaveClass.SaveDelayTime));

        Store.DelGlobleKey(GameSaveClass.globleDataId);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Reading_saving_and_deleting_before_init_are_refused_and_a_sync_does_nothing()
    {
        Assert.Null(Store.globleData);

        Assert.Throws<InvalidOperationException>(() => Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
        Assert.Throws<InvalidOperationException>(() => Store.SaveGlobleData(GameSaveClass.SavePlayNum, 1));
        Assert.Throws<InvalidOperationException>(() => Store.DelGlobleKey(GameSaveClass.SavePlayNum));
        // Unlike the three calls above, a sync without an open store returns quietly and creates
        // no file, so a focus loss that comes before init does no harm.
        Store.SyncGlobleData();

        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void EaseUse_answers_defaults_and_drops_writes_until_init_then_passes_through()
    {
        Assert.Equal(7, EaseUse.GetGlobleData(GameSaveClass.SavePlayNum, 7));
        EaseUse.SetGlobleData(GameSaveClass.SavePlayNum, 3);

        Store.init();
        // Still the default 7: the 3 set before init was dropped, not held back for later.
        Assert.Equal(7, EaseUse.GetGlobleData(GameSaveClass.SavePlayNum, 7));

        EaseUse.SetGlobleData(GameSaveClass.SavePlayNum, 3);
        Assert.Equal(3, EaseUse.GetGlobleData(GameSaveClass.SavePlayNum, 7));
        Assert.Equal(3, Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
    }

    [Fact]
    public void A_second_init_in_the_same_process_keeps_progress_not_yet_on_disk()
    {
        Store.init();
        Store.SaveGlobleData(GameSaveClass.SavePlayNum, 9);

        // The 9 was never synced, so if this call loaded the file again the read below would
        // answer 0.
        Store.init();

        Assert.Equal(9, Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
    }

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_game_starts_from_the_defaults()
    {
        // The store has not been opened, so the test makes the folder itself. The text breaks off
        // inside an entry, which makes it unreadable as JSON.
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllText(SavePath, "{ \"format\": \"cadence-save\", \"version\": 1, \"entries\": { \"SavePlayNum\"");

        Store.init();

        Assert.Equal(0, Store.ReadGlobleData(GameSaveClass.SavePlayNum, 0));
        var error = Assert.Single(Errors);
        Assert.Contains(SavePath + ".damaged-", error, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "GlobleData.ksf.damaged-*"));
        // The copy set aside still ends at the same broken-off place, so the player's data is kept
        // as it was, while a new file with only the marker takes its place.
        Assert.EndsWith("\"SavePlayNum\"", File.ReadAllText(aside), StringComparison.Ordinal);
        Assert.Equal([GameSaveClass.globleDataId], OnDisk().Keys);
    }

    [Fact]
    public void Further_files_named_to_init_are_loaded_beside_the_save_file()
    {
        var extra = new SaveFile("GlobleData/Extra.ksf");
        extra.Set("a", 1);
        extra.Save();

        // The name is passed without an extension and still finds Extra.ksf, but preloadedFiles is
        // keyed by the name as it was passed.
        Store.init("GlobleData/Extra");

        Assert.Equal(1, Store.preloadedFiles["GlobleData/Extra"].Get("a", 0));
    }

    /// <summary>
    /// The dot is looked for in the whole string from index 1 on, not only in the file name. So
    /// "v1.2/data" stays as it is because of its folder, while ".cfg" gets the extension because
    /// its one dot is at index 0.
    /// </summary>
    [Theory]
    [InlineData("GlobleData/GlobleData", "GlobleData/GlobleData.ksf")]
    [InlineData("a.json", "a.json")]
    [InlineData(".cfg", ".cfg.ksf")]
    [InlineData("", ".ksf")]
    [InlineData(".", "..ksf")]
    [InlineData("save.", "save.")]
    [InlineData("v1.2/data", "v1.2/data")]
    public void FomatUrl_adds_the_extension_only_without_a_dot_after_the_first_character(string url, string expected) =>
        Assert.Equal(expected, Store.fomatUrl(url));
}
