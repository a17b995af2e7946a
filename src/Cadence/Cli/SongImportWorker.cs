using Cadence.Game.Assets;
using Cadence.Import;

namespace Cadence.Cli;

/// <summary>The game's import worker over the real decoders and analysis: their stages, their errors, their song.</summary>
internal sealed class SongImportWorker : ISongImportWorker
{
    public ImportedSongData Import(string path, int songId, int stars, string? title, IProgress<SongImportProgress>? progress, CancellationToken cancellation)
    {
        var relay = progress is null ? null : new Relay(progress);
        ImportedSong song;
        try
        {
            song = SongImporter.Import(path, new ImportOptions(stars, title, songId), relay, cancellation);
        }
        catch (ImportException exception)
        {
            throw new SongImportException(exception.Message, exception);
        }

        return new ImportedSongData(song.Title, song.SampleRate, song.Samples, song.Seconds, song.Bpm, song.Chart, song.Notes, song.Forbidden);
    }

    // The importer's stages are the first of the game's, in the same order.
    private sealed class Relay(IProgress<SongImportProgress> target) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value) => target.Report(new SongImportProgress((SongImportStage)(int)value.Stage, value.Fraction));
    }
}
