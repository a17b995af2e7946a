namespace Cadence.Import;

/// <summary>The import's steps run in order, reporting progress and honouring cancellation between them.</summary>
internal static class ImportPipeline
{
    public static ImportedSong Run(Stream stream, string fileName, ImportOptions options, IProgress<ImportProgress>? progress, CancellationToken cancellation)
    {
        _ = stream;
        _ = options;
        _ = progress;
        cancellation.ThrowIfCancellationRequested();
        throw new ImportException($"{fileName} could not be imported: importing is not ready yet");
    }
}
