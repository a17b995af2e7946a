using Cadence.Engine.Timeline;

namespace Cadence.Game.Assets;

/// <summary>What an import makes of a file before it is stored: the leveled audio, its tempo and its chart.</summary>
public sealed record ImportedSongData(
    string Title,
    int SampleRate,
    float[] Samples,
    double Seconds,
    double Bpm,
    Chart Chart,
    int Notes,
    int Forbidden);

/// <summary>The steps of an import, in the order they run; the last one is the game's own.</summary>
public enum SongImportStage
{
    Reading,
    Decoding,
    Leveling,
    Analysing,
    Charting,
    Storing,
}

/// <summary>How far an import is: its step, and how much of the whole import is done (0 to 1).</summary>
public readonly record struct SongImportProgress(SongImportStage Stage, double Fraction);

/// <summary>A file that cannot become a song; the message is one line for the player.</summary>
public sealed class SongImportException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Turns an audio file into a song (decoding and analysis). The game knows only this; the program
/// gives it the real importer, tests a stand-in.
/// </summary>
public interface ISongImportWorker
{
    /// <summary>Imports <paramref name="path"/> as song <paramref name="songId"/> (its chart's music track is named after it).</summary>
    /// <exception cref="SongImportException">The file is not a song the game can take.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancellation"/> was cancelled.</exception>
    ImportedSongData Import(string path, int songId, int stars, string? title, IProgress<SongImportProgress>? progress, CancellationToken cancellation);
}
