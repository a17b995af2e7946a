/*
 * Checks the preference store in its two modes: writing each change at once, and gathering changes
 * in memory until a flush, a writer thread or a leaving runtime puts them on disk. A test usually
 * changes one store and then opens a second one over the same path, so the answer comes from the
 * file and not from the first store's memory. A fault-injecting disk counts file replacements and
 * refuses writes on demand, while the inherited Errors and Warnings lists show what was logged.
 * The static facade is tested against whichever runtime was created last.
 */
using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;

namespace Cadence.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : StorageTest
{
    /// <summary>
    /// The same file the Preferences facade uses while the test's own runtime is current, which
    /// lets tests compare the two.
    /// </summary>
    private string PreferencesPath => PathOf(PreferenceStore.FileName);

    [Fact]
    public void Every_write_is_on_disk_at_once_for_the_next_store_over_the_same_file()
    {
        var first = new PreferenceStore(PreferencesPath);
        first.SetInt("IsNewUser", 0);
        first.SetFloat("ads_revenue", 0.0125f);
        first.SetString("lastDay", "2026-01-01");

        // Opened while the first store is still alive and without any flush, so the values can
        // only be there if each setter wrote the file itself.
        var second = new PreferenceStore(PreferencesPath);

        Assert.Equal(SaveFileLoad.Loaded, second.LastLoad);
        // The default 1 differs from the stored 0, so a lost value could not pass unnoticed.
        Assert.Equal(0, second.GetInt("IsNewUser", 1));
        Assert.Equal(0.0125f, second.GetFloat("ads_revenue"));
        Assert.Equal("2026-01-01", second.GetString("lastDay"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_answer_the_default()
    {
        var store = new PreferenceStore(PreferencesPath);
        store.SetString("VibratorEnable", "yes");

        Assert.Equal(0, store.GetInt("OnLineTime"));
        Assert.Equal(1, store.GetInt("CurrentVersionLaunchCount", 1));
        Assert.Equal(0f, store.GetFloat("ads_revenue"));
        Assert.Equal("", store.GetString("FirstInstallVersion"));
        Assert.Equal(1, store.GetInt("VibratorEnable", 1));
        // Only the read of a text as an int warns. The four reads of missing keys are ordinary and
        // stay silent.
        Assert.Single(Warnings);
    }

    [Fact]
    public void Deleting_one_key_or_all_of_them_reaches_the_disk_too()
    {
        var store = new PreferenceStore(PreferencesPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteKey("a");
        // A fresh store per check reads the disk again, so a deletion made only in memory would
        // fail here.
        Assert.False(new PreferenceStore(PreferencesPath).HasKey("a"));
        Assert.True(new PreferenceStore(PreferencesPath).HasKey("b"));

        store.DeleteAll();
        // An emptied store removes its file instead of leaving an empty document behind.
        Assert.False(File.Exists(PreferencesPath));
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_does_not_touch_the_disk()
    {
        var disk = new FaultyDisk();
        var store = new PreferenceStore(PreferencesPath, new SaveFileSettings { Disk = disk });

        // Five calls give three writes: int 60, then float 60 because the type changed though the
        // number did not, then int 61. The two repeats are skipped.
        store.SetInt("TotalOnLineTime", 60);
        store.SetInt("TotalOnLineTime", 60);
        store.SetFloat("TotalOnLineTime", 60f);
        store.SetFloat("TotalOnLineTime", 60f);
        store.SetInt("TotalOnLineTime", 61);

        Assert.Equal(3, disk.Replacements);
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_kept_in_memory_and_stored_with_the_next_write()
    {
        var disk = new FaultyDisk();
        var store = new PreferenceStore(PreferencesPath, new SaveFileSettings { Disk = disk });
        store.SetInt("RewardAdShowedCount", 1);

        // Zero refuses the write outright. The setter must not throw: it logs one error naming the
        // file, memory moves on to 2, and the disk keeps 1.
        disk.FailWriteAfter = 0;
        store.SetInt("RewardAdShowedCount", 2);
        Assert.Contains(PreferencesPath, Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal(2, store.GetInt("RewardAdShowedCount"));
        Assert.Equal(1, new PreferenceStore(PreferencesPath).GetInt("RewardAdShowedCount"));

        disk.FailWriteAfter = null;
        // Memory already holds 2, so the shortcut for equal values would skip this call. It has to
        // write all the same, because the last attempt never reached the disk.
        store.SetInt("RewardAdShowedCount", 2);
        Assert.Equal(2, new PreferenceStore(PreferencesPath).GetInt("RewardAdShowedCount"));
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_store_starts_empty()
    {
        // Cut off before the closing brace, so it does not parse; the exact text is compared again
        // once it has been moved aside.
        File.WriteAllText(PreferencesPath, "{\"IsNewUser\": 0");

        var store = new PreferenceStore(PreferencesPath);

        Assert.Equal(SaveFileLoad.SetAside, store.LastLoad);
        Assert.Equal(1, store.GetInt("IsNewUser", 1));
        Assert.Equal("{\"IsNewUser\": 0", File.ReadAllText(PreferencesPath + AsideSuffix));
        Assert.Single(Errors);
    }

    [Fact]
    public void A_save_file_is_not_taken_for_a_preference_file()
    {
        // Both kinds of file are JSON, but each names its own format. Reading one as the other
        // must end in setting it aside, not in an empty or half-understood store.
        var save = new SaveFile(PreferencesPath);
        save.Set("IsNewUser", 0);
        save.Save();

        Assert.Equal(SaveFileLoad.SetAside, new PreferenceStore(PreferencesPath).LastLoad);
    }

    [Fact]
    public void The_facade_keeps_its_file_in_the_current_runtimes_data_directory_and_follows_a_new_runtime()
    {
        Preferences.SetInt("OnLineTime", 30);
        Assert.True(File.Exists(PreferencesPath));

        var otherFolder = Directory.CreateTempSubdirectory("cadence-storage-other-").FullName;
        try
        {
            // The constructor is the step under test: creating a host makes its runtime the
            // current one, and the facade moves to that runtime's folder. The object itself is not
            // needed.
            _ = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = otherFolder });
            Assert.False(Preferences.HasKey("OnLineTime"));
            Preferences.SetString("lastDay", "today");

            // A restart over the first folder reads what the first runtime wrote.
            _ = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Folder });
            Assert.Equal(30, Preferences.GetInt("OnLineTime"));
            Assert.False(Preferences.HasKey("lastDay"));
            Assert.Equal(Path.Combine(Folder, PreferenceStore.FileName), Preferences.Store.Path);
        }
        finally
        {
            // This folder lies outside the test's own one, so it is removed here even when an
            // assertion fails.
            Directory.Delete(otherFolder, recursive: true);
        }
    }

    // Long enough that only the test's own flushes write.
    private static readonly TimeSpan Later = TimeSpan.FromHours(1);

    [Fact]
    public void Writing_behind_gathers_changes_in_memory_and_puts_them_on_the_disk_together_when_flushed()
    {
        var disk = new FaultyDisk();
        var store = new PreferenceStore(PreferencesPath, new SaveFileSettings { Disk = disk }, Later);
        // Makes 120 changes to two keys, none of which may reach the disk yet. The last round
        // leaves 60 and 3540 + 60 = 3600.
        for (var second = 1; second <= 60; second++)
        {
            store.SetInt("OnLineTime", second);
            store.SetInt("TotalOnLineTime", 3540 + second);
        }

        // Deleting a key that is not there must neither fail nor cause a write.
        store.DeleteKey("missing");
        Assert.Equal(0, disk.Replacements);
        Assert.True(store.HasUnwrittenChanges);
        Assert.Equal(60, store.GetInt("OnLineTime"));
        Assert.False(File.Exists(PreferencesPath));

        store.Flush();
        // With nothing left to write, the second flush does nothing, and the count of replacements
        // stays at one.
        store.Flush();

        Assert.Equal(1, disk.Replacements);
        Assert.False(store.HasUnwrittenChanges);
        var reopened = new PreferenceStore(PreferencesPath);
        Assert.Equal(60, reopened.GetInt("OnLineTime"));
        Assert.Equal(3600, reopened.GetInt("TotalOnLineTime"));
    }

    [Fact]
    public void The_writer_thread_puts_changes_on_the_disk_while_the_owner_goes_on_changing_them()
    {
        // A zero delay lets the writer thread start as soon as something changes, so its writes
        // overlap with the loop below. Disposing the store at the end of the test closes it.
        using var store = new PreferenceStore(PreferencesPath, TimeSpan.Zero);
        for (var i = 0; i < 2_000; i++)
        {
            store.SetInt("counter", i);
            store.SetString("last", $"value {i}");
        }

        // The flag may drop only once the latest change is on disk. If it were cleared for changes
        // made during a write, the reopened file could hold an older value than 1999. Thirty
        // seconds is only an upper limit for a slow machine.
        Assert.True(SpinWait.SpinUntil(() => !store.HasUnwrittenChanges, TimeSpan.FromSeconds(30)));
        var reopened = new PreferenceStore(PreferencesPath);
        Assert.Equal(1_999, reopened.GetInt("counter"));
        Assert.Equal("value 1999", reopened.GetString("last"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_write_behind_the_disk_refuses_is_logged_and_the_changes_wait_for_the_next_flush()
    {
        var disk = new FaultyDisk { FailWriteAfter = 0 };
        var store = new PreferenceStore(PreferencesPath, new SaveFileSettings { Disk = disk }, Later);
        store.SetFloat("ads_revenue", 0.012f);

        // A failed flush logs and returns instead of throwing, and the changes stay marked as
        // unwritten so that a later attempt includes them.
        store.Flush();
        Assert.Contains(PreferencesPath, Assert.Single(Errors), StringComparison.Ordinal);
        Assert.True(store.HasUnwrittenChanges);

        disk.FailWriteAfter = null;
        // Disposal flushes what is still waiting, so the value refused earlier arrives now.
        store.Dispose();
        Assert.Equal(0.012f, new PreferenceStore(PreferencesPath).GetFloat("ads_revenue"));

        // Once disposed, the store writes each change at once.
        Assert.False(store.WritesBehind);
        store.SetFloat("ads_revenue", 0.024f);
        Assert.Equal(0.024f, new PreferenceStore(PreferencesPath).GetFloat("ads_revenue"));
    }

    /// <summary>
    /// Each way of leaving has to flush by itself, because the delay of an hour rules out a timed
    /// write.
    /// </summary>
    [Theory]
    [InlineData("focus lost")]
    [InlineData("quit")]
    [InlineData("shut down")]
    public void A_runtime_that_writes_preferences_behind_puts_them_on_the_disk_when_the_game_leaves(string leaving)
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Folder, PreferenceWriteDelay = Later });
        host.Step();
        Preferences.SetInt("OnLineTime", 42);
        Assert.True(Preferences.Store.WritesBehind);
        // An ordinary frame must not write, or the check after leaving would prove nothing.
        host.Step();
        Assert.False(File.Exists(PreferencesPath));

        switch (leaving)
        {
            case "focus lost":
                // The frame after the focus change is part of this case; quitting and shutting
                // down are checked right after the call.
                host.Runtime.SetFocus(false);
                host.Step();
                break;
            case "quit":
                host.Runtime.NotifyQuit();
                break;
            default:
                host.Runtime.Shutdown();
                break;
        }

        Assert.Equal(42, new PreferenceStore(PreferencesPath).GetInt("OnLineTime"));
    }
}
