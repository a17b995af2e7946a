namespace Cadence.Engine.Audio;

/// <summary>
/// Reads an audio file of either kind the game ships, told apart by how it starts: RIFF WAV (sound
/// effects, read whole) or our compressed format (songs, filled in the background while they play).
/// </summary>
public static class AudioFile
{
    /// <summary>Whether <paramref name="file"/> starts like a WAV or a compressed audio file.</summary>
    public static bool IsAudio(ReadOnlySpan<byte> file) => IsWav(file) || CompressedAudio.IsCompressedAudio(file);

    /// <summary>
    /// The clip in <paramref name="file"/>: whole for WAV, filling on a worker for compressed audio.
    /// A file of neither kind, or a damaged one, is an <see cref="InvalidDataException"/> naming the clip.
    /// </summary>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (CompressedAudio.IsCompressedAudio(file))
        {
            return CompressedAudio.Decode(file, name);
        }

        if (IsWav(file))
        {
            return WavReader.Read(file, name);
        }

        throw new InvalidDataException($"Audio clip '{name}' is neither a RIFF WAV file nor compressed audio ({file.Length} bytes).");
    }

    /// <summary>Checks what can be checked without decoding a song, throwing what <see cref="Read"/> would.</summary>
    internal static void Check(ReadOnlySpan<byte> file, string name)
    {
        if (CompressedAudio.IsCompressedAudio(file))
        {
            CompressedAudio.Check(file, name);
        }
        else
        {
            _ = Read(file, name);
        }
    }

    private static bool IsWav(ReadOnlySpan<byte> file) => file.StartsWith("RIFF"u8);
}
