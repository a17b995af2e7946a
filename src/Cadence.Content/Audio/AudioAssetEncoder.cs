using Cadence.Engine.Audio;

namespace Cadence.Content.Audio;

/// <summary>The one place that decides how a recording is stored in the game's content.</summary>
public static class AudioAssetEncoder
{
    /// <summary>
    /// The file extension and bytes of <paramref name="audio"/> as an asset. Songs and the menu theme
    /// (category "Music") are compressed: as 16-bit PCM the twelve songs alone would be over 200 MB.
    /// Effects stay 16-bit PCM WAV, small, exact to the sample and free of the codec's tail.
    /// </summary>
    public static (string Extension, byte[] Bytes) Encode(RenderedAudio audio, string category)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return category == AudioCategories.Music
            ? (CompressedAudio.Extension, CompressedAudio.Encode(audio.Samples, audio.SampleRate, AudioFormat.Channels))
            : (".wav", Pcm16(audio));
    }

    /// <summary>16-bit PCM WAV, which holds a render exactly (renders are on the 16-bit grid).</summary>
    internal static byte[] Pcm16(RenderedAudio audio)
    {
        using var stream = new MemoryStream(WavWriter.HeaderSize + (audio.Samples.Length * 2));
        WritePcm16(stream, audio);
        return stream.ToArray();
    }

    /// <summary>Writes <see cref="Pcm16"/>'s bytes to <paramref name="stream"/> without holding them.</summary>
    internal static void WritePcm16(Stream stream, RenderedAudio audio) =>
        WavWriter.Write16(stream, audio.Samples, audio.SampleRate, AudioFormat.Channels);
}
