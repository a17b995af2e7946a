namespace Cadence.Game.Assets;

/// <summary>
/// One import from file to stored song, the same for the command line and a file dropped on the
/// window: the worker decodes and analyses, the song is encoded and packed, then stored. Runs on any
/// thread; touches no game state.
/// </summary>
public static class SongImportRun
{
    /// <summary>The share of the progress bar the worker's analysis fills; encoding and storing take the rest.</summary>
    public const double AnalysisShare = 0.8;

    /// <param name="lockForWrite">Taken around the writes only, so a file that fails to import leaves the data folder as it was.</param>
    /// <exception cref="SongImportException">The file is not a song the game can take; nothing was written.</exception>
    /// <exception cref="IOException">The song could not be stored; nothing of it stays.</exception>
    public static ImportedSongEntry Run(
        ImportedSongStore store,
        ISongImportWorker worker,
        SongImportRequest request,
        IProgress<SongImportProgress>? progress,
        Func<IDisposable>? lockForWrite,
        CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(request);
        var scaled = progress is null ? null : new Scaled(progress);
        var song = worker.Import(request.Path, request.SongId, request.Stars, request.Title, scaled, cancellation);
        progress?.Report(new SongImportProgress(SongImportStage.Storing, AnalysisShare));
        var bundle = ImportedSongStore.Pack(request.SongId, song, cancellation);
        var entry = new ImportedSongEntry(request.SongId, song.Title, request.Stars, song.Bpm, song.Seconds, song.Notes, song.Forbidden, System.IO.Path.GetFileName(request.Path), request.ImportedAt);
        using (lockForWrite?.Invoke())
        {
            store.Add(entry, bundle, cancellation);
        }

        progress?.Report(new SongImportProgress(SongImportStage.Storing, 1));
        return entry;
    }

    private sealed class Scaled(IProgress<SongImportProgress> target) : IProgress<SongImportProgress>
    {
        public void Report(SongImportProgress value) =>
            target.Report(value with { Fraction = Math.Clamp(value.Fraction, 0, 1) * AnalysisShare });
    }
}

/// <summary>What to import: the file, the id it will have, its stars, and a title instead of the file's own.</summary>
public sealed record SongImportRequest(string Path, int SongId, int Stars, string? Title, DateTimeOffset ImportedAt);
