/*
 * Runs import, remove-song and the export commands in process through Run, and plays songs
 * headless through PlayRun on the same data folder. Songs get there in two ways: through the
 * import command on files written to _files, or through StoreSong, whose fake worker gives a known
 * count of 14 notes. Source files stay out of _data, so that checks on that folder see only what
 * the code under test put there. Both writers keep growing across Run calls, so a test clears the
 * output or takes the last error line before it reads again.
 */
using System.Text.Json;
using Cadence.Cli;
using Cadence.Engine.Timing;
using Cadence.Game.Assets;
using Cadence.Tests.Play;

namespace Cadence.Tests.Import;

/// <summary><c>cadence import</c>, <c>remove-song</c>, and the other commands taking an imported id, on data folders of their own.</summary>
public sealed class ImportCommandTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-import-");
    private readonly DirectoryInfo _files = Directory.CreateTempSubdirectory("cadence-import-files-");
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        _data.Delete(recursive: true);
        _files.Delete(recursive: true);
        _output.Dispose();
        _error.Dispose();
    }

    private int Run(params string[] args) => CadenceCommandLine.Run([.. args, "--data-dir", _data.FullName], _output, _error);

    private string[] ErrorLines => _error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Within this class the name hides System.IO.File, which is why calls to that type are written
    /// in full.
    /// </summary>
    private string File(string name) => Path.Combine(_files.FullName, name);

    /// <summary>Stores a song as an import does, through the stand-in importer, so that what follows does not hang on the analysis.</summary>
    private ImportedSongEntry StoreSong(string title)
    {
        var store = new ImportedSongStore(ImportedSongPaths.Folder(_data.FullName));
        // The WAV named here is never written, as the fake worker does not open its path. The id
        // comes from the store, so calling this again after a removal shows which id is given
        // next.
        var request = new SongImportRequest(File(title + ".wav"), store.NextId(12), 3, title, new DateTimeOffset(WallClock.UtcNow));
        return SongImportRun.Run(store, new FakeImportWorker(), request, null, null, CancellationToken.None);
    }

    [Fact]
    public void A_file_imports_with_its_id_printed_and_export_and_play_take_that_id()
    {
        var wav = File("clicks.wav");
        // At 34 s the track is long enough to be accepted, whereas the 5 s one among the bad files
        // is refused.
        ImportFixtures.WriteClickTrack(wav, 34, bpm: 120);

        // A plain True with the error text as its message, so that a failed import shows what the
        // command said.
        Assert.True(Run("import", wav, "--title", "Click Track", "--stars", "2", "--json") == 0, _error.ToString());

        using var json = JsonDocument.Parse(_output.ToString().Trim());
        var song = json.RootElement;
        // EnumerateObject follows the order of the text, so this pins both the set of properties
        // and their order.
        Assert.Equal(["song", "title", "bpm", "notes", "forbidden", "seconds"], song.EnumerateObject().Select(p => p.Name));
        Assert.Equal((ImportedSongPaths.FirstId, "Click Track"), (song.GetProperty("song").GetInt32(), song.GetProperty("title").GetString()));
        Assert.InRange(song.GetProperty("seconds").GetDouble(), 33.9, 34.1);
        Assert.Empty(_error.ToString());
        // The count comes from analysing the audio, so the test cannot know it beforehand; it asks
        // for more than zero and then expects the same number from the exported chart and from the
        // play.
        var notes = song.GetProperty("notes").GetInt32();
        Assert.True(notes > 0);

        // Without this, the next parse would meet two JSON documents in one text and throw.
        _output.GetStringBuilder().Clear();
        Assert.Equal(0, Run("export-chart", "--song", "1001"));
        using var chart = JsonDocument.Parse(_output.ToString().Trim());
        Assert.Equal("music1001", chart.RootElement.GetProperty("track").GetString());
        // Only "int" payloads count as notes; forbidden events have their own figure in the
        // import's output.
        Assert.Equal(notes, chart.RootElement.GetProperty("events").EnumerateArray().Count(e => e.GetProperty("payload").GetString() == "int"));

        var back = File("back.wav");
        Assert.Equal(0, Run("export-audio", "--song", "1001", "--out", back));
        Assert.InRange(Engine.Audio.AudioClip.FromWav(System.IO.File.ReadAllBytes(back), "back").LengthSeconds, 33.9, 34.1);

        var play = PlayRun.StartIn(_data.FullName, "--headless", "--song", "1001", "--autoplay", "perfect", "--json");
        Assert.Equal((notes, notes, 1001), (play["notes"], play["perfect"], play["song"]));

        // Without --json, the id alone; the next one up.
        _output.GetStringBuilder().Clear();
        // Importing the same file again makes a second song with its own id.
        Assert.Equal(0, Run("import", wav));
        Assert.Equal("1002", _output.ToString().Trim());
    }

    [Fact]
    public void An_imported_id_plays_to_the_result_and_remove_song_takes_it_out_for_good()
    {
        var entry = StoreSong("Stored");

        var play = PlayRun.StartIn(_data.FullName, "--headless", "--song", "1001", "--autoplay", "perfect", "--json");
        Assert.Equal((FakeImportWorker.Notes, FakeImportWorker.Notes, entry.Id), (play["notes"], play["perfect"], play["song"]));

        Assert.Equal(0, Run("remove-song", "1001"));
        Assert.Equal(CadenceCommandLine.Failure, Run("export-chart", "--song", "1001"));
        // Single also shows that the successful remove-song before it wrote nothing to the error
        // stream.
        Assert.StartsWith("cadence: there is no song 1001", Assert.Single(ErrorLines), StringComparison.Ordinal);
        Assert.Equal(CadenceCommandLine.Failure, Run("remove-song", "1001"));
        Assert.Equal("cadence: there is no imported song 1001; nothing has been imported in " + _data.FullName, ErrorLines[^1]);
        Assert.False(System.IO.File.Exists(Path.Combine(ImportedSongPaths.Folder(_data.FullName), ImportedSongPaths.BundleName(1001))));
        // The removed id 1001 stays used up, although no imported song is left.
        Assert.Equal(1002, StoreSong("After").Id);
    }

    /// <summary>
    /// Each row pairs a file name, which the error line must contain, with the kind of content to
    /// write. "missing" has no case in the switch below, so that file is never created.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "damaged.wav", "damaged" },
        { "short.wav", "short" },
        { "notes.txt", "text" },
        { "nowhere.mp3", "missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_song_is_one_line_and_leaves_the_data_folder_as_it_was(string name, string kind)
    {
        var path = File(name);
        switch (kind)
        {
            case "damaged":
                ImportFixtures.WriteClickTrack(path, 34);
                var bytes = System.IO.File.ReadAllBytes(path);
                // Only 60 bytes remain, while the size in the RIFF header still speaks of about
                // 6.5 MB of samples.
                System.IO.File.WriteAllBytes(path, bytes[..60]);
                break;
            case "short":
                ImportFixtures.WriteClickTrack(path, 5);
                break;
            case "text":
                System.IO.File.WriteAllText(path, "these are my notes, not music\n");
                break;
        }

        // A song is stored first so that the failed import has something it could disturb. The
        // listing covers the whole data folder with a hash of each file, so a leftover temporary
        // file would fail the test too.
        StoreSong("Earlier");
        var before = ImportFixtures.Listing(_data.FullName);

        Assert.Equal(CadenceCommandLine.Failure, Run("import", path, "--json"));

        var line = Assert.Single(ErrorLines);
        Assert.StartsWith("cadence: ", line, StringComparison.Ordinal);
        Assert.Contains(name, line, StringComparison.Ordinal);
        Assert.Empty(_output.ToString());
        Assert.Equal(before, ImportFixtures.Listing(_data.FullName));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("6")]
    public void Stars_outside_one_to_five_are_refused_before_anything_is_read(string stars)
    {
        // No any.wav exists, so getting UsageError rather than Failure shows that the stars are
        // checked before the file is looked for. 0 and 6 are the nearest values outside the range.
        Assert.Equal(CadenceCommandLine.UsageError, Run("import", File("any.wav"), "--stars", stars));
        Assert.Equal("cadence: --stars takes a whole number from 1 to 5.", Assert.Single(ErrorLines));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data.FullName));
    }

    [Fact]
    public void The_terminal_bar_shows_the_stage_and_share_done()
    {
        // The bar has 30 places, so 0.5 fills 15. A share of 1.2 is held at 100%, and stage names
        // are padded to the nine letters of "Analysing" so that the bars line up.
        Assert.Equal("Analysing [###############...............]  50%", TerminalProgressBar.Line(new SongImportProgress(SongImportStage.Analysing, 0.5)));
        Assert.Equal("Storing   [##############################] 100%", TerminalProgressBar.Line(new SongImportProgress(SongImportStage.Storing, 1.2)));
    }
}
