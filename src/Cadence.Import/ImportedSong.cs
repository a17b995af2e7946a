using Cadence.Engine.Timeline;

namespace Cadence.Import;

/// <summary>A song made from a player's audio file: its leveled audio at the game's rate, its tempo and its chart.</summary>
public sealed class ImportedSong
{
    /// <summary>The title asked for, else the file's own tag, else the file name without its extension.</summary>
    public required string Title { get; init; }

    /// <summary>The rate of <see cref="Samples"/>, the same as the shipped songs'.</summary>
    public required int SampleRate { get; init; }

    /// <summary>Interleaved stereo, leveled to the shipped songs' loudness and never clipped.</summary>
    public required float[] Samples { get; init; }

    public required double Seconds { get; init; }

    public required double Bpm { get; init; }

    /// <summary>The song's chart: one music track with the notes and the forbidden notes, as the shipped charts write them.</summary>
    public required Chart Chart { get; init; }

    public required int Notes { get; init; }

    public required int Forbidden { get; init; }
}
