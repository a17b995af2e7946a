/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved float samples. Read checks the
 * RIFF header, then walks the chunks once, keeping the format and the raw data bytes, and decodes
 * only after the walk, so the two chunks may come in either order. ReadFormat admits just the
 * layouts Decode can handle, which is why Decode has no checks of its own. Anything unusable ends
 * in an InvalidDataException built by Fail, naming the clip and the reason.
 */
using System.Buffers.Binary;

namespace Cadence.Engine.Audio;

/// <summary>Parses WAV files defensively: every length is checked against the bytes that are really there.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (bytes.Length < 12)
        {
            throw Fail(name, $"the file is {bytes.Length} bytes long, too short for a RIFF header");
        }

        if (!bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw Fail(name, "it is not a RIFF WAVE file");
        }

        // The RIFF size counts from byte 8, so it includes the 4 bytes of "WAVE". A 48-byte file
        // can state at most 40; a smaller size is accepted and the bytes beyond it are ignored.
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..8]);
        if (riffSize < 4 || riffSize > (uint)(bytes.Length - 8))
        {
            throw Fail(name, $"the RIFF size {riffSize} does not match the {bytes.Length - 8} bytes after it");
        }

        var body = bytes[12..(8 + (int)riffSize)];
        WavFormat? format = null;
        var data = ReadOnlySpan<byte>.Empty;
        var hasData = false;
        var offset = 0;
        while (offset < body.Length)
        {
            if (body.Length - offset < 8)
            {
                throw Fail(name, $"a chunk header at byte {12 + offset} is cut short");
            }

            var id = body.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(offset + 4, 4));
            offset += 8;
            // Compared as unsigned before any cast, so a huge size is refused here instead of
            // turning negative in the casts to int below.
            if (size > (uint)(body.Length - offset))
            {
                throw Fail(name, $"chunk '{ChunkName(id)}' claims {size} bytes but only {body.Length - offset} are left");
            }

            var content = body.Slice(offset, (int)size);
            // Chunks with other ids are skipped. If an id occurs twice, the later chunk replaces
            // the earlier one.
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(content, name);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = content;
                hasData = true;
            }

            // Chunks are word aligned; a missing pad byte at the very end is harmless.
            offset += (int)size + (int)(size & 1);
        }

        if (format is not { } fmt)
        {
            throw Fail(name, "it has no 'fmt ' chunk");
        }

        if (!hasData)
        {
            throw Fail(name, "it has no 'data' chunk");
        }

        // BlockAlign cannot be zero here, as ReadFormat ties it to the channels and bits. An empty
        // data chunk passes and gives a clip without samples.
        if (data.Length % fmt.BlockAlign != 0)
        {
            throw Fail(name, $"the data chunk of {data.Length} bytes is not a whole number of {fmt.BlockAlign}-byte frames");
        }

        return new AudioClip(name, fmt.SampleRate, fmt.Channels, Decode(data, fmt.IsFloat));
    }

    private static WavFormat ReadFormat(ReadOnlySpan<byte> chunk, string name)
    {
        if (chunk.Length < 16)
        {
            throw Fail(name, $"the 'fmt ' chunk is {chunk.Length} bytes, at least 16 are needed");
        }

        // Fields sit at fixed offsets. Bytes 8 to 12, the byte rate, are not read, so a wrong
        // value there does not matter.
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[0..2]);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..4]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..14]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..16]);
        if (tag == FormatExtensible)
        {
            // The real format is the first two bytes of the sub-format identifier.
            if (chunk.Length < 26)
            {
                throw Fail(name, "the extensible 'fmt ' chunk is cut short");
            }

            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..26]);
        }

        // Tag and bit depth must match as a pair: 16-bit float or 32-bit integer samples are
        // refused. This leaves IsFloat enough to tell Decode the sample width.
        var isFloat = (tag, bits) switch
        {
            (FormatPcm, 16) => false,
            (FormatFloat, 32) => true,
            _ => throw Fail(name, $"format {tag} with {bits}-bit samples is not supported (only 16-bit PCM and 32-bit float are)"),
        };
        if (channels is not (1 or 2))
        {
            throw Fail(name, $"{channels} channels are not supported (only mono and stereo are)");
        }

        if (sampleRate is 0 or > 768_000)
        {
            throw Fail(name, $"the sample rate {sampleRate} is not usable");
        }

        // For 16-bit stereo this must be 2 * 16 / 8 = 4. Read relies on it to reject data that
        // ends in the middle of a frame.
        if (blockAlign != channels * bits / 8)
        {
            throw Fail(name, $"the block size {blockAlign} does not fit {channels} channels of {bits} bits");
        }

        return new WavFormat((int)sampleRate, channels, blockAlign, isFloat);
    }

    private static float[] Decode(ReadOnlySpan<byte> data, bool isFloat)
    {
        if (isFloat)
        {
            var samples = new float[data.Length / 4];
            for (var i = 0; i < samples.Length; i++)
            {
                var value = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));

                // One NaN would poison the limiter's envelope and silence everything after it.
                samples[i] = float.IsFinite(value) ? value : 0f;
            }

            return samples;
        }

        var pcm = new float[data.Length / 2];
        for (var i = 0; i < pcm.Length; i++)
        {
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        }

        return pcm;
    }

    /// <summary>
    /// Makes a chunk id fit for an error message: the id comes from the file and may hold any
    /// bytes, so those outside printable ASCII become '?'.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        }

        return new string(chars);
    }

    private static InvalidDataException Fail(string name, string reason) =>
        new($"Audio clip '{name}' cannot be read as WAV: {reason}.");

    private readonly record struct WavFormat(int SampleRate, int Channels, int BlockAlign, bool IsFloat);
}
