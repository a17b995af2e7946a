using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Storage;
using Cadence.Engine.Timeline;

namespace Cadence.Game.Assets;

/// <summary>
/// The files of the imported songs in one folder: a bundle per song with its audio and chart, the
/// manifest of those assets, and the catalog. Every file is replaced whole (temporary file, then
/// rename), and a song is added in the order bundle, manifest, catalog, so that the catalog — the
/// last word — never names a song whose files are not all there. A failed or cancelled add takes back
/// what it wrote. No game state: it runs on any thread, one caller at a time per folder.
/// </summary>
public sealed class ImportedSongStore(string folder)
{
    /// <summary>The imported songs' folder.</summary>
    public string Folder { get; } = folder;

    private string CatalogPath => Path.Combine(Folder, ImportedSongPaths.CatalogFile);

    private string ManifestPath => Path.Combine(Folder, ManifestTables.BundleName);

    /// <summary>The catalog as it is on disk; empty when nothing was imported.</summary>
    /// <exception cref="InvalidDataException">The catalog is damaged.</exception>
    public ImportedSongCatalog Read() => ImportedSongCatalog.ReadFile(CatalogPath);

    /// <summary>The id the next import gets: above every shipped id and every id this folder ever gave.</summary>
    public int NextId(int highestShippedId) => Math.Max(Read().NextId, Math.Max(ImportedSongPaths.FirstId, highestShippedId + 1));

    /// <summary>
    /// Encodes <paramref name="song"/> as the shipped songs are stored and packs it with its chart:
    /// the slow part of storing, which writes nothing.
    /// </summary>
    /// <exception cref="SongImportException">The song's audio or chart cannot be stored as song <paramref name="id"/>.</exception>
    public static byte[] Pack(int id, ImportedSongData song, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(song);
        var track = Chart.MusicTrackId(id);
        if (song.Chart.GetTrack(track) is null)
        {
            throw new SongImportException($"the chart has no track \"{track}\" for song {id}");
        }

        byte[] audio;
        try
        {
            audio = CompressedAudio.Encode(song.Samples, song.SampleRate, channels: 2);
        }
        catch (ArgumentException exception)
        {
            throw new SongImportException($"the song's audio cannot be stored: {exception.Message}", exception);
        }

        cancellation.ThrowIfCancellationRequested();
        try
        {
            return new BundleWriter(ImportedSongPaths.BundleName(id))
                .AddAudio(ImportedSongPaths.AudioPath(id), audio)
                .AddChart(ImportedSongPaths.ChartPath(id), ChartWriter.WriteUtf8(song.Chart))
                .ToArray(BundleWriter.GameOffset);
        }
        catch (ArgumentException exception)
        {
            throw new SongImportException($"the song cannot be packed: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Stores <paramref name="entry"/> with its packed bundle (<see cref="Pack"/>). The entry's id must
    /// be the catalog's next id. Nothing of it stays behind when this throws.
    /// </summary>
    /// <exception cref="IOException">A file could not be written; what was written is gone again.</exception>
    /// <exception cref="InvalidOperationException">The id is not the next one (another import came first).</exception>
    public void Add(ImportedSongEntry entry, byte[] bundle, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(bundle);
        var before = Read();
        if (entry.Id < before.NextId || before.Find(entry.Id) is not null)
        {
            throw new InvalidOperationException($"song {entry.Id} was taken by another import; import the file again");
        }

        var madeFolder = !Directory.Exists(Folder);
        var bundlePath = Path.Combine(Folder, ImportedSongPaths.BundleName(entry.Id));
        var oldManifest = File.Exists(ManifestPath) ? File.ReadAllBytes(ManifestPath) : null;
        var oldCatalog = File.Exists(CatalogPath) ? File.ReadAllBytes(CatalogPath) : null;
        var after = new ImportedSongCatalog(entry.Id + 1, [.. before.Songs, entry]);
        try
        {
            Directory.CreateDirectory(Folder);
            DurableFile.Write(bundlePath, bundle);
            cancellation.ThrowIfCancellationRequested();
            DurableFile.Write(ManifestPath, Manifest(after));
            cancellation.ThrowIfCancellationRequested();
            DurableFile.Write(CatalogPath, after.ToUtf8());
        }
        catch
        {
            TakeBack(bundlePath, oldManifest, oldCatalog, madeFolder);
            throw;
        }
    }

    /// <summary>Removes song <paramref name="id"/>: its row, its manifest entries and its bundle. False when there is no such song.</summary>
    /// <exception cref="IOException">The catalog or the manifest could not be written.</exception>
    public bool Remove(int id)
    {
        var before = Read();
        if (before.Find(id) is null)
        {
            return false;
        }

        var after = before with { Songs = [.. before.Songs.Where(song => song.Id != id)] };

        // The manifest goes first: a catalog row without assets would show a song that cannot play.
        DurableFile.Write(ManifestPath, Manifest(after));
        DurableFile.Write(CatalogPath, after.ToUtf8());
        try
        {
            DurableFile.Delete(Path.Combine(Folder, ImportedSongPaths.BundleName(id)));
        }
        catch (IOException)
        {
            // Nothing names the bundle any more, and its id is never given again: it is only dead weight.
        }

        return true;
    }

    /// <summary>The manifest of every song of <paramref name="catalog"/>: two assets per bundle, nothing needed across bundles.</summary>
    public static byte[] Manifest(ImportedSongCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var bundles = catalog.Songs
            .Select(song => new ManifestBundleRecord(ImportedSongPaths.BundleName(song.Id), [ImportedSongPaths.AudioPath(song.Id), ImportedSongPaths.ChartPath(song.Id)]))
            .ToList();
        return new ManifestTables(bundles.SelectMany(b => b.Paths), bundles, []).ToBundleFile(BundleWriter.GameOffset);
    }

    private void TakeBack(string bundlePath, byte[]? oldManifest, byte[]? oldCatalog, bool madeFolder)
    {
        Quietly(() => DurableFile.Delete(bundlePath));
        Quietly(() => Restore(ManifestPath, oldManifest));
        Quietly(() => Restore(CatalogPath, oldCatalog));
        if (madeFolder)
        {
            Quietly(() => Directory.Delete(Folder, recursive: false));
        }
    }

    private static void Restore(string path, byte[]? bytes)
    {
        if (bytes is null)
        {
            DurableFile.Delete(path);
        }
        else
        {
            DurableFile.Write(path, bytes);
        }
    }

    private static void Quietly(Action undo)
    {
        try
        {
            undo();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Taking back is best effort; the catalog, written last, was not changed.
        }
    }
}
