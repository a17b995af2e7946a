using Cadence.Engine.Storage;

namespace Cadence.Engine.Tests.Storage;

/// <summary>
/// A file this user may not read is not damage: it stays where it is, untouched, and the run goes
/// on from defaults. Both stores, with the fault injected (works as root too) and through the real
/// permission bits (only where they stop reads, i.e. not as root).
/// </summary>
public sealed class UnreadableFileTests : StorageTest
{
    private const string Content = "{\"the player's\": \"progress\"}";

    public static TheoryData<string> Stores => ["save", "preferences"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_file_that_may_not_be_read_is_left_in_place_and_never_written_over(string store)
    {
        var disk = new FaultyDisk { DenyRead = true };
        var path = PathOf(store == "save" ? "GlobleData.ksf" : PreferenceStore.FileName);
        File.WriteAllText(path, Content);

        AssertLeftAlone(store, path, new SaveFileSettings { Disk = disk });
        Assert.Equal(Content, File.ReadAllText(path));
    }

    [NotRootTheory]
    [MemberData(nameof(Stores))]
    public void A_file_without_read_permission_is_left_in_place_and_never_written_over(string store)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = PathOf(store == "save" ? "GlobleData.ksf" : PreferenceStore.FileName);
        File.WriteAllText(path, Content);
        File.SetUnixFileMode(path, UnixFileMode.None);
        try
        {
            AssertLeftAlone(store, path, new SaveFileSettings());
        }
        finally
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Equal(Content, File.ReadAllText(path));
    }

    private void AssertLeftAlone(string store, string path, SaveFileSettings settings)
    {
        var before = File.GetLastWriteTimeUtc(path);
        if (store == "save")
        {
            var file = new SaveFile(path, settings);
            Assert.Equal(SaveFileLoad.Unreadable, file.Load());
            Assert.Null(file.KeptAs);
            Assert.Equal(0, file.Count);
            Logs.Clear();
            file.Set("SavePlayNum", 1);
            Assert.Throws<SaveFileException>(file.Save);
        }
        else
        {
            var preferences = new PreferenceStore(path, settings);
            Assert.Equal(SaveFileLoad.Unreadable, preferences.LastLoad);
            Assert.Null(preferences.KeptAs);
            Assert.Equal(7, preferences.GetInt("IsNewUser", 7));
            Logs.Clear();
            preferences.SetInt("IsNewUser", 0);
            preferences.Flush();
            Assert.Equal(0, preferences.GetInt("IsNewUser", 7));

            // Said once at the load; each later change saying it again would flood the log.
            Assert.Empty(Errors);
        }

        Assert.Equal([Path.GetFileName(path)], Listing());
        Assert.Equal(before, File.GetLastWriteTimeUtc(path));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_load_says_in_one_line_that_the_file_cannot_be_read_and_why(string store)
    {
        var disk = new FaultyDisk { DenyRead = true };
        var path = PathOf(store == "save" ? "GlobleData.ksf" : PreferenceStore.FileName);
        File.WriteAllText(path, Content);

        if (store == "save")
        {
            new SaveFile(path, new SaveFileSettings { Disk = disk }).Load();
        }
        else
        {
            _ = new PreferenceStore(path, new SaveFileSettings { Disk = disk });
        }

        var line = Assert.Single(Errors);
        Assert.DoesNotContain('\n', line);
        Assert.Contains($"'{path}' cannot be read (permission denied", line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
    }
}

/// <summary>A theory that needs permission bits to stop reads, which they do for anyone but root.</summary>
internal sealed class NotRootTheoryAttribute : TheoryAttribute
{
    public NotRootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess)
        {
            Skip = "permission bits do not stop root (or Windows) from reading";
        }
    }
}
