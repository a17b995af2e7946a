namespace Cadence.Content.Audio;

/// <summary>The one format every recording is made in.</summary>
public static class AudioFormat
{
    /// <summary>Samples per second of every song, effect and chart.</summary>
    public const int SampleRate = 48000;

    /// <summary>Every recording is stereo, interleaved left then right.</summary>
    public const int Channels = 2;
}
