using Cadence.Engine.Audio;

namespace Cadence.Content.Audio;

/// <summary>The one place that decides how a recording is stored in the game's content.</summary>
public static class AudioAssetEncoder
{
    /// <summary>The file extension and bytes of <paramref name="audio"/> as an asset: 16-bit PCM WAV, 48 kHz stereo.</summary>
    public static (string Extension, byte[] Bytes) Encode(RenderedAudio audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return (".wav", Pcm16(audio));
    }

    /// <summary>16-bit PCM WAV, which holds a render exactly (renders are on the 16-bit grid).</summary>
    internal static byte[] Pcm16(RenderedAudio audio)
    {
        using var stream = new MemoryStream(WavWriter.HeaderSize + (audio.Samples.Length * 2));
        WavWriter.Write16(stream, audio.Samples, audio.SampleRate, AudioFormat.Channels);
        return stream.ToArray();
    }
}
