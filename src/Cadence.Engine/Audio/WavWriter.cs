/*
 * Writes float samples as a 16-bit PCM WAV, front to back, without seeking in the stream. Write16
 * does a whole file: header first, then the samples in blocks through EncodeSamples16. A caller
 * that produces its samples bit by bit can use the other two methods directly, but must know the
 * frame count up front because the header states it.
 */
using System.Buffers.Binary;

namespace Cadence.Engine.Audio;

/// <summary>Writes 16-bit PCM WAV files.</summary>
public static class WavWriter
{
    /// <summary>Bytes of the header <see cref="WriteHeader16"/> writes.</summary>
    public const int HeaderSize = 44;

    /// <summary>Writes a whole file of interleaved samples; values beyond [-1, 1] are clamped.</summary>
    public static void Write16(Stream stream, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }

        // The header call also checks the rate and channel count, and throws before anything
        // reaches the stream.
        WriteHeader16(stream, sampleRate, channels, samples.Length / channels);
        Span<byte> buffer = stackalloc byte[4096];
        while (!samples.IsEmpty)
        {
            // Each pass takes up to 2048 samples, two bytes each; 5000 samples go out as 2048,
            // 2048 and 904.
            var count = Math.Min(samples.Length, buffer.Length / 2);
            stream.Write(buffer[..EncodeSamples16(samples[..count], buffer)]);
            samples = samples[count..];
        }
    }

    /// <summary>Writes the 44-byte header of a 16-bit file holding <paramref name="frames"/> frames.</summary>
    public static void WriteHeader16(Stream stream, int sampleRate, int channels, long frames)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo are written.");
        }

        var blockAlign = channels * 2;
        var dataSize = frames * blockAlign;
        // The RIFF size field holds the data size plus 36, so the limit leaves room for that
        // within 32 bits.
        if (dataSize > uint.MaxValue - (HeaderSize - 8))
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Too long for a WAV file.");
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        // Counts all bytes after this field: 100 stereo frames are 400 data bytes, so 436 is
        // written and the file is 444 bytes long.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataSize + HeaderSize - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        // Format tag 1 is PCM, the one WavReader accepts with 16 bits.
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataSize);
        stream.Write(header);
    }

    /// <summary>Encodes samples as little-endian 16-bit values; returns the bytes written.</summary>
    public static int EncodeSamples16(ReadOnlySpan<float> samples, Span<byte> destination)
    {
        // The destination needs two bytes per sample. Full scale is not symmetric: -1 becomes
        // -32768, while 1 scales to 32768 and is clamped to 32767.
        for (var i = 0; i < samples.Length; i++)
        {
            // The same scale the reader divides by, so 16-bit samples survive a round trip unchanged.
            var scaled = Math.Clamp(MathF.Round(samples[i] * 32768f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(destination[(i * 2)..], (short)scaled);
        }

        return samples.Length * 2;
    }
}
