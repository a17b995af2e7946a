namespace Cadence.Content.Audio;

/// <summary>A finished recording: 48 kHz stereo, interleaved left then right, every sample on the 16-bit grid.</summary>
public sealed class RenderedAudio
{
    public RenderedAudio(string id, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % AudioFormat.Channels != 0)
        {
            throw new ArgumentException($"Audio '{id}': {samples.Length} samples do not make whole stereo frames.", nameof(samples));
        }

        Id = id;
        Samples = samples;
    }

    /// <summary>The audio item's id ("music4", "BGM", "cut").</summary>
    public string Id { get; }

    /// <summary>Interleaved stereo samples within [-1, 1).</summary>
    public float[] Samples { get; }

    public int SampleRate => AudioFormat.SampleRate;

    public int Frames => Samples.Length / AudioFormat.Channels;

    public double Seconds => Frames / (double)AudioFormat.SampleRate;

    /// <summary>The largest sample, in dB below full scale (0 dBFS is 1.0).</summary>
    public double PeakDbfs()
    {
        var peak = 0f;
        foreach (var sample in Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak <= 0f ? double.NegativeInfinity : 20.0 * Math.Log10(peak);
    }

    /// <summary>Integrated loudness in LUFS (see <see cref="Engine.Audio.Loudness"/>).</summary>
    public double LoudnessLufs() => Engine.Audio.Loudness.IntegratedLufs(Samples);
}
