namespace Cadence.Import.Decoding;

/// <summary>A decoder opened on a file: its format, what its header promises, and its samples block by block.</summary>
internal interface IPcmSource : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Frames the header declares, when the format says; lets a long song be refused before decoding it.</summary>
    long? DeclaredFrames { get; }

    /// <summary>The title the file's tags give, if any.</summary>
    string? Title { get; }

    /// <summary>Reads up to <paramref name="frames"/> interleaved frames into <paramref name="buffer"/>; 0 at the end.</summary>
    int Read(float[] buffer, int frames);
}
