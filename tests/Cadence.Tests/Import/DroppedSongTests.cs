/*
 * Drives file drops through a headless ImportGame and reads the result from the song list, the
 * progress view and the data folder. The order of calls matters: DropFiles and one Step hand the
 * file over, Scheduler.RunAll then does the waiting import on the test's own thread, and a further
 * Step lets the game show the outcome. FakeImportWorker takes only a name from the path, so the
 * dropped paths need no real files. Games opened within one test share the _data folder, which is
 * how a restart or an earlier song comes into play.
 */
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Menus;

namespace Cadence.Tests.Import;

/// <summary>A file dropped on the window, through the whole game headless: progress, the new row, a restart, removal, failure.</summary>
public sealed class DroppedSongTests : IDisposable
{
    /// <summary>
    /// Rows in the list before any import; the expected counts build on it, such as 13 after one
    /// import.
    /// </summary>
    private const int Shipped = 12;
    private const int FirstImported = ImportedSongPaths.FirstId;

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-drop-");

    private string SongsFolder => ImportedSongPaths.Folder(_data.FullName);

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_dropped_file_imports_while_the_frames_go_on_and_its_row_joins_the_list_and_stays_after_a_restart()
    {
        using (var game = new ImportGame(_data.FullName))
        {
            game.Host.DropFiles("/music/My Tune.wav");
            game.Host.Step();

            // The work waits on its own scheduler; the frame loop goes on and shows where it is.
            var before = game.Host.FrameCount;
            game.Host.RunFrames(30);
            Assert.Equal((before + 30, 1, Shipped), (game.Host.FrameCount, game.Scheduler.Waiting, ImportGame.SongList.MusicItems.Count));
            Assert.Equal(GameText.Format("import.progress", "My Tune.wav"), ImportGame.View?.title?.Content);
            Assert.Equal(GameText.Get("import.stage.reading"), ImportGame.View?.stage?.Content);

            // The job is fetched while its work still waits, so that its reports can be read once
            // RunAll has finished.
            var job = Assert.IsType<SongImportJob>(game.Job);
            game.Scheduler.RunAll();
            game.Host.Step();

            var fractions = job.Reports.Select(r => r.Fraction).ToList();
            Assert.Equal(fractions.Order(), fractions);
            Assert.Equal(new SongImportProgress(SongImportStage.Storing, 1), job.Reports[^1]);
            // Distinct keeps the order of first appearance and GetValues goes by value, so every
            // stage must be reported, in enum order. The fake worker reports all but Storing,
            // which has to come from the code that runs it; a stage added to the enum fails here
            // until something reports it.
            Assert.Equal(Enum.GetValues<SongImportStage>(), job.Reports.Select(r => r.Stage).Distinct());
            Assert.Equal(GameText.Format("import.done", "My Tune"), ImportGame.View?.title?.Content);
            AssertImportedRow("My Tune");

            // The chart is found by the loader as a shipped one is, by its song's path.
            var chart = Loader.LoadAsset<Chart>(AssetPath.GetMusicPath(FirstImported));
            // The fake chart holds 14 notes and two forbidden events, 16 in all.
            Assert.Equal(FakeImportWorker.Notes + 2, chart?.GetTrack(Chart.MusicTrackId(FirstImported))?.Events.Count);
        }

        // The first game was disposed at the end of its block, so this one can know the song only
        // from what was stored in the folder.
        using (new ImportGame(_data.FullName))
        {
            AssertImportedRow("My Tune");
        }
    }

    [Fact]
    public void Removing_an_imported_song_asks_first_then_takes_its_row_and_files_and_its_id_is_never_given_again()
    {
        using var game = new ImportGame(_data.FullName);
        game.Host.DropFiles("/music/Gone Soon.ogg");
        game.Host.Step();
        game.Scheduler.RunAll();
        game.Host.Step();
        var row = AssertImportedRow("Gone Soon");

        // The first tap only puts the row into its confirming state, and the list still has 13
        // rows; the second tap on the same button removes the song.
        ImportGame.Tap(row.removeBtn);
        game.Host.Step();
        Assert.True(row.IsConfirmingRemove);
        Assert.Equal(Shipped + 1, ImportGame.SongList.MusicItems.Count);

        ImportGame.Tap(row.removeBtn);
        game.Host.Step();

        Assert.Equal(Shipped, ImportGame.SongList.MusicItems.Count);
        // The song must be gone from each place that knew it: the list, the bundle on disk, the
        // store's record and the loader.
        Assert.Null(ImportGame.SongList.GetMusicItem(FirstImported));
        Assert.False(File.Exists(Path.Combine(SongsFolder, ImportedSongPaths.BundleName(FirstImported))));
        Assert.Empty(game.Songs.Store.Read().Songs);
        Assert.Null(Loader.LoadAsset<Chart>(AssetPath.GetMusicPath(FirstImported)));

        game.Host.DropFiles("/music/Next One.mp3");
        game.Host.Step();
        game.Scheduler.RunAll();
        game.Host.Step();
        // The store is empty by now, so an id worked out from the remaining songs would be the
        // first one again. The expected id is one higher, which shows that the store remembers ids
        // it has given out.
        Assert.Equal(FirstImported + 1, ImportGame.SongList.MusicItems[^1].id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_imported_shows_one_line_and_leaves_the_songs_as_they_were(bool withEarlierSong)
    {
        if (withEarlierSong)
        {
            // This game is disposed when the block ends, before the listing below is taken.
            using var earlier = new ImportGame(_data.FullName);
            earlier.Host.DropFiles("/music/Earlier.wav");
            earlier.Host.Step();
            earlier.Scheduler.RunAll();
            earlier.Host.Step();
        }

        // Null stands for a folder that does not exist. Without an earlier song, the comparison
        // after the failure therefore also requires that neither starting the game nor the failed
        // import creates it.
        var before = Directory.Exists(SongsFolder) ? ImportFixtures.Listing(SongsFolder) : null;
        // The worker reports its stages and then throws with this text; the view is expected to
        // show the file name in its title and this text unchanged as the detail.
        using var game = new ImportGame(_data.FullName, new FakeImportWorker("Short.wav is 5.0 s long; a song needs at least 30 s"));
        var rows = ImportGame.SongList.MusicItems.Count;

        game.Host.DropFiles("/music/Short.wav");
        game.Host.Step();
        game.Scheduler.RunAll();
        game.Host.Step();

        var view = Assert.IsType<ImportProgressView>(ImportGame.View);
        Assert.Equal(GameText.Format("import.failed", "Short.wav"), view.title?.Content);
        Assert.Equal("Short.wav is 5.0 s long; a song needs at least 30 s", view.detail?.Content);
        Assert.Equal(rows, ImportGame.SongList.MusicItems.Count);
        Assert.Equal(before, Directory.Exists(SongsFolder) ? ImportFixtures.Listing(SongsFolder) : null);

        // The line goes after a while; the game goes on.
        game.Host.RunFor(ImportProgressView.ResultSeconds + 0.5f);
        Assert.False(view.IsShowing);

        // The next drop shows the same panel again.
        game.Host.DropFiles("/music/Also Short.wav");
        game.Host.Step();
        Assert.Same(view, ImportGame.View);
        Assert.True(view.IsShowing);
    }

    /// <summary>The last row is the first imported song, titled as imported, free, three stars, no best yet, and the only one that can be removed.</summary>
    private static ChooseMusicItem AssertImportedRow(string title)
    {
        var rows = ImportGame.SongList.MusicItems;
        var row = rows[^1];
        Assert.Equal((Shipped + 1, FirstImported, title, "0"), (rows.Count, row.id, row.musicName?.Content, row.maxScore?.Content));
        Assert.True(row.IsPlayable);
        // Each child of starNode is one star, and its own first child is active when the star is
        // lit.
        Assert.Equal(3, Enumerable.Range(0, row.starNode!.ChildCount).Count(i => row.starNode.GetChild(i).GetChild(0).ActiveSelf));
        Assert.Equal([FirstImported], rows.Where(r => r.removeBtn?.Node.ActiveSelf == true).Select(r => r.id));
        return row;
    }
}
