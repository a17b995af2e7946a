using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Assets;

/// <summary>
/// The player's imported songs as this game sees them: the store in its data folder, the catalog
/// read from it, and what runs an import (the program installs the real importer; tests a stand-in
/// and a scheduler they step by hand). Main thread only; the store alone goes to the import's thread.
/// </summary>
public sealed class ImportedSongs
{
    private IReadOnlyList<ImportedSongEntry>? _songs;

    public ImportedSongs(string folder) => Store = new ImportedSongStore(folder);

    /// <summary>The imported songs of the current game, made on first use over its data folder.</summary>
    public static ImportedSongs Current => Of(GameContext.Current);

    /// <summary>The imported songs of the game <paramref name="context"/> belongs to.</summary>
    public static ImportedSongs Of(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Get(static c => new ImportedSongs(ImportedSongPaths.Folder(c.Runtime.Options.DataDirectory)));
    }

    public ImportedSongStore Store { get; }

    /// <summary>Decodes and analyses dropped files; none means a drop is answered with a line saying importing is unavailable.</summary>
    public ISongImportWorker? Worker { get; set; }

    /// <summary>Where an import's work runs: the thread pool unless a test says otherwise.</summary>
    public ISongImportScheduler Scheduler { get; set; } = ThreadPoolImportScheduler.Instance;

    /// <summary>The imported songs in import order, read once; a damaged catalog is logged and counts as none.</summary>
    public IReadOnlyList<ImportedSongEntry> Songs => _songs ??= ReadCatalog();

    public bool Contains(int songId) => Songs.Any(song => song.Id == songId);

    /// <summary>Reads the catalog again, after the store changed it.</summary>
    public void Refresh() => _songs = null;

    private IReadOnlyList<ImportedSongEntry> ReadCatalog()
    {
        try
        {
            return Store.Read().Songs;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Imported songs: {exception.Message}; they are left out of the song list.");
            return [];
        }
    }
}

/// <summary>Runs an import's work away from the frame loop.</summary>
public interface ISongImportScheduler
{
    void Run(Action work);
}

/// <summary>Each import on a thread of its own, as it may take seconds.</summary>
public sealed class ThreadPoolImportScheduler : ISongImportScheduler
{
    public static readonly ThreadPoolImportScheduler Instance = new();

    private ThreadPoolImportScheduler()
    {
    }

    public void Run(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
