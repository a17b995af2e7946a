namespace Cadence.Engine.Audio;

/// <summary>
/// Decoded audio held in memory as interleaved float samples, ready for the mixer to read from any
/// thread (a clip never changes once made).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono and stereo clips are supported.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, nominally within [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in frames (one sample per channel).</summary>
    public int FrameCount => _samples.Length / Channels;

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>
    /// Reads a RIFF WAV file of 16-bit PCM or 32-bit float samples. Anything else, or a damaged file,
    /// is an <see cref="InvalidDataException"/> naming the clip.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name);

    // The mixer reads the backing array directly so that a voice needs no span per sample.
    internal float[] RawSamples => _samples;
}
