/*
 * Adds songs made from audio files to a data folder and takes them out again. Both commands
 * resolve the data folder and open an ImportedSongStore on its import folder. Import builds a
 * request with a fresh id and gives SongImportRun the store, a worker, an optional progress bar
 * and a callback that locks the folder; removal takes the same lock itself around the store's
 * change. Expected exceptions end as one error line and the failure code.
 */
using System.CommandLine;
using System.Text.Json;
using Cadence.Game.Assets;
using Cadence.Game.Frame.Tables;
using Cadence.Hosting;

namespace Cadence.Cli;

/// <summary>
/// <c>cadence import FILE [--title T] [--stars 1-5] [--json]</c> adds a song with an automatic chart
/// to the data folder and prints its id; <c>cadence remove-song ID</c> takes an imported song out
/// again. A file that cannot be imported is one line on standard error, exit code 1, and the data
/// folder as it was.
/// </summary>
internal static class ImportCommand
{
    public static Command Create(Option<DirectoryInfo> dataDir, TextWriter output, TextWriter error, bool errorIsTerminal)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The audio file: WAV, Ogg Vorbis, MP3 or FLAC." };
        var title = new Option<string?>("--title") { Description = "The song's title in the song list (else the file's own, else its name)." };
        var stars = new Option<int>("--stars") { Description = "Difficulty, 1 to 5: how many notes the chart has.", DefaultValueFactory = _ => 3 };
        var json = new Option<bool>("--json") { Description = "Print one JSON object about the new song instead of its id." };
        var command = new Command("import", "Add a song from an audio file, with a chart made from its beats.") { file, title, stars, json };
        command.SetAction(result =>
        {
            var starCount = result.GetValue(stars);
            // Checked before the data folder is resolved, and answered with the usage code because
            // the command line is at fault. 1 and 5 pass; 0 and 6 are refused.
            if (starCount is < 1 or > 5)
            {
                error.WriteLine("cadence: --stars takes a whole number from 1 to 5.");
                return CadenceCommandLine.UsageError;
            }

            var dataDirectory = new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName }.ResolveDataDirectory();
            var store = new ImportedSongStore(ImportedSongPaths.Folder(dataDirectory));
            var asJson = result.GetValue(json);
            // The bar is drawn on the error writer, so it is made only when that is a terminal and
            // no JSON was asked for. Otherwise bar is null, and the calls below skip it.
            using var bar = errorIsTerminal && !asJson ? new TerminalProgressBar(error) : null;
            try
            {
                // Building the request inside the try matters, because looking up the highest
                // shipped id can throw when the song table is unreadable.
                var request = new SongImportRequest(result.GetValue(file)!.FullName, store.NextId(HighestShippedId()), starCount, result.GetValue(title), new DateTimeOffset(Engine.Timing.WallClock.UtcNow));
                // The lock is passed as a callback, so the run decides when to take it. With
                // CancellationToken.None the import cannot be cancelled from here.
                var entry = SongImportRun.Run(store, new SongImportWorker(), request, bar, () => LockFolder(dataDirectory), CancellationToken.None);
                // The bar is ended before the result is printed, so the two do not mix on a
                // terminal. The using statement disposes it again on the way out, so
                // TerminalProgressBar.Dispose must tolerate a second call.
                bar?.Dispose();
                // Invariant formatting keeps the id in one plain form whatever the machine's
                // culture, ready to be passed to remove-song.
                output.WriteLine(asJson ? Json(entry) : entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            }
            catch (Exception exception) when (exception is SongImportException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
            {
                // The error line goes to the same writer as the bar, so the bar has to be finished
                // first.
                bar?.Dispose();
                error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
                return CadenceCommandLine.Failure;
            }
        });
        return command;
    }

    public static Command RemoveSong(Option<DirectoryInfo> dataDir, TextWriter output, TextWriter error)
    {
        var song = new Argument<int>("ID") { Description = "The imported song's id, as import printed it." };
        var command = new Command("remove-song", "Remove a song added by import: its row, chart and audio.") { song };
        command.SetAction(result =>
        {
            var dataDirectory = new LaunchOptions { DataDirectory = result.GetValue(dataDir)?.FullName }.ResolveDataDirectory();
            var store = new ImportedSongStore(ImportedSongPaths.Folder(dataDirectory));
            var id = result.GetValue(song);
            try
            {
                // Reading the ids first lets an unknown id be answered with the ones that do
                // exist, without taking the lock.
                var ids = store.Read().Songs.Select(s => s.Id).ToList();
                if (!ids.Contains(id))
                {
                    error.WriteLine(ids.Count == 0
                        ? $"cadence: there is no imported song {id}; nothing has been imported in {dataDirectory}"
                        : $"cadence: there is no imported song {id}; the imported songs are {string.Join(", ", ids)}");
                    return CadenceCommandLine.Failure;
                }

                // The lock covers only the removal and is released even if Remove throws. The
                // success line is printed after the release.
                using (LockFolder(dataDirectory))
                {
                    store.Remove(id);
                }

                output.WriteLine($"cadence: song {id} removed");
                return 0;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                error.WriteLine($"cadence: {exception.Message.ReplaceLineEndings(" ")}");
                return CadenceCommandLine.Failure;
            }
        });
        return command;
    }

    /// <summary>The object <c>--json</c> prints: the song's id, title, tempo, note counts and length.</summary>
    public static string Json(ImportedSongEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        using var buffer = new MemoryStream();
        // Closing the writer flushes its last bytes into the buffer, so the buffer is read only
        // after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("song", entry.Id);
            json.WriteString("title", entry.Title);
            // Tempo and length are rounded to two decimals for the output only; a tempo of 93.4567
            // prints as 93.46, and the entry keeps its own value.
            json.WriteNumber("bpm", Math.Round(entry.Bpm, 2));
            json.WriteNumber("notes", entry.Notes);
            json.WriteNumber("forbidden", entry.Forbidden);
            json.WriteNumber("seconds", Math.Round(entry.Seconds, 2));
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The game over the same folder would write its own song list over this one's.
    private static DataFolderLock LockFolder(string dataDirectory)
    {
        // The folder is prepared first so that it is ready when the lock is taken in it. The
        // caller owns the returned lock and must dispose it to let others in.
        DataFolder.Prepare(dataDirectory);
        return DataFolderLock.Take(dataDirectory);
    }

    /// <summary>
    /// Gives the largest id in the music table that comes with the game, which NextId takes into
    /// account. Ids 3, 17 and 9 give 17. A missing file gives 0, and so does an empty table, where
    /// DefaultIfEmpty keeps Max from throwing.
    /// </summary>
    private static int HighestShippedId()
    {
        var path = Path.Combine(GameTables.DefaultFolder, GameTables.FileName(GameTables.Music));
        if (!File.Exists(path))
        {
            return 0;
        }

        try
        {
            return TableReader.ReadFile<musicExcelData>(path).items.Select(row => row.id).DefaultIfEmpty(0).Max();
        }
        catch (TableDataException exception)
        {
            // Import's catch does not list TableDataException, so it is rewrapped as a type that
            // is listed; the first exception is kept as the inner one.
            throw new InvalidDataException($"the song table cannot be read: {exception.Message}", exception);
        }
    }
}
