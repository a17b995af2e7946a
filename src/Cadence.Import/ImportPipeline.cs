/*
 * Turns an open audio stream into an ImportedSong by decoding, leveling, analysing and charting
 * it. Run calls ReadAndDecode, Analyse and Chart in that order and passes one interleaved stereo
 * array through them. The leveling changes that array in place, so the analysis works on leveled
 * audio and the finished song holds the same array. The constants mark where each step ends on a
 * single 0 to 1 progress scale; a null progress just goes unreported.
 */
using Cadence.Import.Analysis;
using Cadence.Import.Charting;
using Cadence.Import.Decoding;
using Cadence.Import.Leveling;

namespace Cadence.Import;

/// <summary>The import's steps run in order, reporting progress and honouring cancellation between blocks.</summary>
internal static class ImportPipeline
{
    /// <summary>The shipped songs' rate; the import converts every file to it.</summary>
    public const int SongRate = Engine.Audio.Loudness.SampleRate;

    // Each step's share of the whole import, by how long it takes on a typical song.
    private const double DecodeEnd = 0.5;
    private const double LevelEnd = 0.6;
    private const double AnalyseEnd = 0.95;

    public static ImportedSong Run(Stream stream, string fileName, ImportOptions options, IProgress<ImportProgress>? progress, CancellationToken cancellation)
    {
        progress?.Report(new ImportProgress(ImportStage.Reading, 0));
        cancellation.ThrowIfCancellationRequested();
        var samples = ReadAndDecode(stream, fileName, progress, cancellation, out var tagTitle);
        var analysis = Analyse(samples, progress, cancellation);
        return Chart(samples, analysis, fileName, tagTitle, options, progress);
    }

    /// <summary>Decodes and levels; the analysis starts from here when the audio is already at hand.</summary>
    internal static float[] ReadAndDecode(Stream stream, string fileName, IProgress<ImportProgress>? progress, CancellationToken cancellation, out string? tagTitle)
    {
        // The decoder's own fraction is scaled to its share of the import: 0.5 is reported as
        // 0.25.
        var samples = SongDecoder.Decode(
            stream,
            fileName,
            SongRate,
            f => progress?.Report(new ImportProgress(ImportStage.Decoding, f * DecodeEnd)),
            cancellation,
            out tagTitle);
        progress?.Report(new ImportProgress(ImportStage.Leveling, DecodeEnd));
        // Works in place, so the array returned below is already leveled; the gain it reports is
        // not needed here.
        Leveler.Level(samples, cancellation);
        return samples;
    }

    internal static MusicAnalysis Analyse(float[] samples, IProgress<ImportProgress>? progress, CancellationToken cancellation)
    {
        progress?.Report(new ImportProgress(ImportStage.Analysing, LevelEnd));
        // Maps the analysis's fraction onto the span from 0.6 to 0.95: 0.5 is reported as 0.6 +
        // 0.5 * 0.35 = 0.775.
        return MusicAnalysis.Run(samples, SongRate, cancellation, f => progress?.Report(new ImportProgress(ImportStage.Analysing, LevelEnd + (f * (AnalyseEnd - LevelEnd)))));
    }

    /// <summary>
    /// Takes no cancellation token: once the analysis is done, the import runs to its end.
    /// </summary>
    internal static ImportedSong Chart(float[] samples, MusicAnalysis analysis, string fileName, string? tagTitle, ImportOptions options, IProgress<ImportProgress>? progress)
    {
        progress?.Report(new ImportProgress(ImportStage.Charting, AnalyseEnd));
        // Two floats, left and right, make one frame.
        var frames = samples.Length / 2;
        var (regular, forbidden) = ChartPlacer.Place(analysis, options.Stars, SongRate, frames);
        // Forbidden notes alone do not make a chart; at least one regular note is needed.
        if (regular.Count == 0)
        {
            throw new ImportException($"{fileName} has no beats or notes to chart; is it silent?");
        }

        var chart = ChartBuilder.Build(options.SongId, SongRate, regular, forbidden);
        progress?.Report(new ImportProgress(ImportStage.Charting, 1));
        return new ImportedSong
        {
            Title = TitleOf(options.Title, tagTitle, fileName),
            SampleRate = SongRate,
            Samples = samples,
            Seconds = frames / (double)SongRate,
            Bpm = Math.Round(analysis.Bpm, 2),
            Chart = chart,
            Notes = regular.Count,
            Forbidden = forbidden.Count,
        };
    }

    /// <summary>
    /// The first title that is not blank wins: the player's, then the file's tag, then the file
    /// name.
    /// </summary>
    private static string TitleOf(string? asked, string? tagged, string fileName)
    {
        if (!string.IsNullOrWhiteSpace(asked))
        {
            return asked.Trim();
        }

        if (!string.IsNullOrWhiteSpace(tagged))
        {
            return tagged.Trim();
        }

        // A name that is all extension, such as ".ogg", leaves nothing here, so the full file name
        // is used instead.
        var name = Path.GetFileNameWithoutExtension(fileName);
        return string.IsNullOrWhiteSpace(name) ? fileName : name;
    }
}
