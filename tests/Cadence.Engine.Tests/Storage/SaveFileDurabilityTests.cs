/*
 * Checks that a save file survives failed writes, crashes and damaged content without losing what
 * the player had. Saving writes a temporary file beside the target and renames it into place, then
 * flushes the folder; the tests break one of these steps through a fault-injecting disk and
 * compare the bytes left behind. Loading moves content it can't accept to a new name, logs one
 * error and starts empty. When even that move fails, the store refuses to save over the file.
 */
using System.Text;
using Cadence.Engine.Storage;

namespace Cadence.Engine.Tests.Storage;

public sealed class SaveFileDurabilityTests : StorageTest
{
    /// <summary>
    /// Handed to the stores whose steps should fail or be recorded. Its switches are set after a
    /// first good save where a test needs an old file to protect.
    /// </summary>
    private readonly FaultyDisk _disk = new();

    /// <summary>
    /// Saves once and returns the store still bound to the faulty disk, so a switch thrown
    /// afterwards hits the next save of the same store.
    /// </summary>
    private SaveFile SavedWith(string path, int value)
    {
        var file = new SaveFile(path, new SaveFileSettings { Disk = _disk });
        file.Set("progress", value);
        file.Save();
        return file;
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_the_rename_leaves_the_old_file_readable()
    {
        var path = PathOf("save.ksf");
        var file = SavedWith(path, 1);
        var before = File.ReadAllBytes(path);
        file.Set("progress", 2);
        // The rename fails, and the crash switch stands for a process that dies there, so the
        // cleanup that removes the temporary file in other failures does not happen.
        _disk.FailReplace = true;
        _disk.Crash = true;

        var failure = Assert.Throws<SaveFileException>(file.Save);

        Assert.Equal(path, failure.Path);
        Assert.Contains("previous file is unchanged", failure.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(File.Exists(path + ".tmp"), "the killed process left its temporary file");
        // Opens with the ordinary disk, as a restarted game would, and finds the old value despite
        // the leftover beside it.
        Assert.Equal(1, SaveFile.Open(path).Get("progress", 0));
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_by_load_and_replaced_by_the_next_save()
    {
        var path = PathOf("save.ksf");
        SavedWith(path, 1);
        // Half a document, as an interrupted write would leave it. Loading must look only at the
        // real name and log nothing.
        File.WriteAllText(path + ".tmp", "{ \"format\": \"cadence-save\", \"ver");

        var file = SaveFile.Open(path);
        Assert.Equal(1, file.Get("progress", 0));
        file.Set("progress", 3);
        file.Save();

        // No temporary file remains: the save wrote over the leftover and renamed it into place.
        Assert.Equal(["save.ksf"], Listing());
        Assert.Equal(3, SaveFile.Open(path).Get("progress", 0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_full_disk_while_writing_leaves_the_old_file_whole_and_removes_the_partial_one()
    {
        var path = PathOf("save.ksf");
        var file = SavedWith(path, 1);
        var before = File.ReadAllBytes(path);
        file.Set("progress", 2);
        // Lets the write begin and then fail. Unlike in a crash, the process lives on and has to
        // remove its partial file.
        _disk.FailWriteAfter = 10;

        Assert.Throws<SaveFileException>(file.Save);

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["save.ksf"], Listing());

        // The store still holds the change, and the next save once the disk has room writes it.
        _disk.FailWriteAfter = null;
        file.Save();
        Assert.Equal(2, SaveFile.Open(path).Get("progress", 0));
    }

    [Fact]
    public void Saving_creates_the_folders_on_the_way_to_the_file()
    {
        // Neither a nor b exists beforehand; without creating them the temporary file could not be
        // opened.
        var file = SavedWith(PathOf("a/b/save.ksf"), 5);

        Assert.Equal(5, SaveFile.Open(file.Path).Get("progress", 0));
    }

    /// <summary>
    /// Each row pairs a label for the failure message with raw bytes, since some content is not
    /// valid text at all. Several rows are sound but for one detail: 2147483648 is one above the
    /// largest int, 1e39 exceeds the float range of about 3.4e38, and "01" parses as 1 but would be
    /// written back as "1". In Latin-1 the é is a single byte that is invalid as UTF-8 before the
    /// closing quote. The deep nesting must end in an ordinary parse failure, not a stack overflow.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7F] },
        { "not UTF-8", Encoding.Latin1.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "n": { "type": "string", "value": "café" } } }""") },
        { "empty file", [] },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF] },
        { "truncated JSON", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "val""") },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "another format", Encoding.UTF8.GetBytes("""{ "format": "cadence-preferences", "version": 1, "entries": {} }""") },
        { "no version", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "entries": {} }""") },
        { "a newer version", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 2, "entries": {} }""") },
        { "unknown type tag", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "decimal", "value": 1 } } }""") },
        { "value of another type", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "value": "1" } } }""") },
        { "int out of range", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "value": 2147483648 } } }""") },
        { "fraction in an int", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "value": 1.5 } } }""") },
        { "float overflow", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "float", "value": 1e39 } } }""") },
        { "list item of another type", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "list<int>", "value": [1, true] } } }""") },
        { "map key that is no int", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "map<int,int>", "value": { "x": 1 } } } }""") },
        { "map key not in the form it is written in", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "map<int,int>", "value": { "01": 2 } } } }""") },
        { "map key given twice", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "map<int,int>", "value": { "1": 1, "1": 2 } } } }""") },
        { "entry given twice", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "value": 1 }, "a": { "type": "int", "value": 2 } } }""") },
        { "entry without a value", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int" } } }""") },
        { "null where a text belongs", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "string", "value": null } } }""") },
        { "escaped unpaired surrogate", Encoding.UTF8.GetBytes("""{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "string", "value": "\ud800" } } }""") },
        { "nested too deep", Encoding.UTF8.GetBytes(new string('[', 100_000)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_under_a_new_name_logged_and_the_store_starts_empty(string damage, byte[] content)
    {
        var path = PathOf("save.ksf");
        File.WriteAllBytes(path, content);

        var file = new SaveFile(path);
        // The constructor only binds the path; reading and setting aside happen here.
        var outcome = file.Load();

        var aside = path + AsideSuffix;
        Assert.True(outcome == SaveFileLoad.SetAside, damage);
        Assert.Equal(aside, file.KeptAs);
        Assert.Equal(0, file.Count);
        // Guards against a partial load: in the row with a repeated entry, the first "a" was
        // readable, yet its 1 must not remain in the store.
        Assert.Equal(7, file.Get("a", 7));
        // Compared byte for byte, because the copy set aside may be all that is left to recover
        // from.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        var error = Assert.Single(Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        // With the damaged file out of the way the path is free again, so the same store can save
        // normally and the next load is a clean one.
        file.Set("a", 8);
        file.Save();
        var reopened = SaveFile.Open(path);
        Assert.Equal(8, reopened.Get("a", 0));
        Assert.Null(reopened.KeptAs);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_moved_aside_with_its_content()
    {
        var path = PathOf("save.ksf");
        // A folder can be neither read as a file nor replaced by the rename, so it is moved aside
        // whole, including what is inside.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        var outcome = new SaveFile(path).Load();

        Assert.Equal(SaveFileLoad.SetAside, outcome);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path + AsideSuffix, "inside.txt")));
        Assert.Contains("a folder is in its place", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.False(Directory.Exists(path));
    }

    /// <summary>
    /// All three loads produce the same suffix, so the names collide. A counter is then appended,
    /// giving the plain name, "-1" and "-2"; overwriting would destroy the earlier copy.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_at_the_same_moment_never_overwrites_the_first_one_set_aside()
    {
        var path = PathOf("save.ksf");
        File.WriteAllText(path, "first");
        new SaveFile(path).Load();
        File.WriteAllText(path, "second");
        new SaveFile(path).Load();
        File.WriteAllText(path, "third");
        new SaveFile(path).Load();

        Assert.Equal("first", File.ReadAllText(path + AsideSuffix));
        Assert.Equal("second", File.ReadAllText(path + AsideSuffix + "-1"));
        Assert.Equal("third", File.ReadAllText(path + AsideSuffix + "-2"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        var path = PathOf("save.ksf");
        File.WriteAllText(path, "not json, but maybe the player's only copy");
        // Setting aside is itself a move, and here it fails, so the damaged content stays at the
        // path.
        _disk.FailMove = true;

        var file = new SaveFile(path, new SaveFileSettings { Disk = _disk });

        Assert.Equal(SaveFileLoad.Unreadable, file.Load());
        Assert.Contains("will not write over it", Assert.Single(Errors), StringComparison.Ordinal);
        // Values can still be changed in memory, but the save must throw: its rename would replace
        // the only copy of the content.
        file.Set("a", 1);
        Assert.Throws<SaveFileException>(file.Save);
        Assert.Equal("not json, but maybe the player's only copy", File.ReadAllText(path));
    }

    /// <summary>
    /// A rename is an entry in the folder, so on some file systems it can be lost in a power cut
    /// until the folder itself is flushed. The order matters: a flush before the rename would not
    /// cover it.
    /// </summary>
    [Fact]
    public void The_folder_is_flushed_after_each_rename_of_the_save_and_of_the_preferences()
    {
        var folder = PathOf("GlobleData");
        var save = new SaveFile(Path.Combine(folder, "GlobleData.ksf"), new SaveFileSettings { Disk = _disk });
        save.Set("SavePlayNum", 1);
        save.Save();
        save.Set("SavePlayNum", 2);
        save.Save();
        // Has no write delay, so this single call replaces the file at once and adds its own pair
        // of steps.
        new PreferenceStore(PathOf(PreferenceStore.FileName), new SaveFileSettings { Disk = _disk }).SetInt("IsNewUser", 0);

        // Three writes give three pairs, and each flush names the folder that holds the file just
        // replaced.
        Assert.Equal(
            ["replace GlobleData.ksf", $"flush {folder}", "replace GlobleData.ksf", $"flush {folder}", $"replace {PreferenceStore.FileName}", $"flush {Folder}"],
            _disk.Steps);
    }

    /// <summary>
    /// There is nothing to assert: the test passes if neither call throws, for an existing folder
    /// or a missing one.
    /// </summary>
    [Fact]
    public void Flushing_a_folder_the_platform_cannot_open_is_no_error()
    {
        StorageDisk.Default.FlushFolder(Folder);
        StorageDisk.Default.FlushFolder(PathOf("missing"));
    }
}
