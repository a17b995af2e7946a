/*
 * Walks the chunks of a WAV stream up to the audio data, then hands that data out as floats, block
 * by block. Open does the walk: it remembers the format and the first title it meets, and returns
 * a source with the stream standing on the first audio byte. Read carries on from that position,
 * so nothing else may move the stream in between. The stream must be seekable, because Open relies
 * on its length and position. A title stored after the data chunk is not seen.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cadence.Import.Decoding;

/// <summary>
/// Streams a RIFF WAVE file: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or in
/// the extensible wrapper. Every chunk length is checked against the bytes really there, so a cut-off
/// file is refused rather than played short.
/// </summary>
internal sealed class WavSource : IPcmSource
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    private readonly Stream _stream;
    private readonly int _bytesPerSample;
    private readonly bool _float;
    private readonly int _blockAlign;
    /// <summary>
    /// Bytes of audio still to hand out. It stays a multiple of _blockAlign, so Read deals in whole
    /// frames.
    /// </summary>
    private long _remaining;
    /// <summary>
    /// Grows to the largest block asked for and is then reused, so steady reading allocates
    /// nothing.
    /// </summary>
    private byte[] _raw = [];

    private WavSource(Stream stream, int channels, int rate, int bytesPerSample, bool isFloat, long dataBytes, bool declared, string? title)
    {
        _stream = stream;
        Channels = channels;
        SampleRate = rate;
        _bytesPerSample = bytesPerSample;
        _float = isFloat;
        _blockAlign = bytesPerSample * channels;
        // A partial frame at the end is dropped: 1003 bytes at 4 bytes a frame leave 1000 to read
        // and 250 frames declared.
        _remaining = dataBytes - (dataBytes % _blockAlign);
        DeclaredFrames = declared ? dataBytes / _blockAlign : null;
        Title = title;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long? DeclaredFrames { get; }

    public string? Title { get; }

    public static WavSource Open(Stream stream, string fileName)
    {
        // Steps over the 12-byte RIFF header so that the loop starts on the first chunk.
        _ = ReadExactly(stream, 12, fileName);
        (ushort Tag, int Channels, int Rate, int Bits, int BlockAlign)? format = null;
        string? title = null;
        while (true)
        {
            var chunk = TryRead(stream, 8);
            if (chunk is null)
            {
                throw new ImportException($"{fileName} is damaged: its WAV data chunk is missing");
            }

            var id = Encoding.ASCII.GetString(chunk, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            // Measured after the 8-byte chunk header, so it compares directly with the chunk's
            // size.
            var left = stream.Length - stream.Position;
            if (id == "data")
            {
                if (format is not { } f)
                {
                    throw new ImportException($"{fileName} is damaged: its WAV data comes before its format");
                }

                // A streaming writer that never came back to fill in the length leaves it at 0 or all ones.
                var declared = size is not (0 or uint.MaxValue);
                // Without a declared length everything up to the end of the stream is taken as
                // audio, and DeclaredFrames stays null.
                var dataBytes = declared ? size : left;
                if (dataBytes > left)
                {
                    throw new ImportException($"{fileName} is damaged or cut short: it ends {dataBytes - left} bytes before its audio does");
                }

                return new WavSource(stream, f.Channels, f.Rate, f.Bits / 8, f.Tag == FormatFloat, dataBytes, declared, title);
            }

            if (size > left)
            {
                throw new ImportException($"{fileName} is damaged or cut short: its '{id.Trim()}' chunk runs past the end of the file");
            }

            // Only the first 1 MiB of a chunk is held in memory; the rest is skipped by seeking. A
            // 3 MiB chunk reads 1,048,576 bytes and moves 2,097,152 further.
            var body = ReadExactly(stream, (int)Math.Min(size, 1 << 20), fileName);
            if (size > body.Length)
            {
                stream.Position += size - body.Length;
            }

            // RIFF pads odd chunks to an even length without counting the pad byte: a size of 5
            // takes up 6 bytes. Missing this step would misalign every later chunk. At the end of
            // the stream there may be no pad byte to skip.
            if ((size & 1) == 1 && stream.Position < stream.Length)
            {
                stream.Position++;
            }

            if (id == "fmt ")
            {
                format = ReadFormat(body, fileName);
            }
            else if (id == "LIST" && body.Length >= 4 && body.AsSpan(0, 4).SequenceEqual("INFO"u8))
            {
                title ??= InfoTitle(body.AsSpan(4));
            }
        }
    }

    public int Read(float[] buffer, int frames)
    {
        // The smaller value is picked as a long, so the cast cannot overflow however much audio
        // remains.
        var want = (int)Math.Min(frames, _remaining / _blockAlign);
        if (want <= 0)
        {
            return 0;
        }

        var bytes = want * _blockAlign;
        if (_raw.Length < bytes)
        {
            _raw = new byte[bytes];
        }

        // A stream may return fewer bytes than asked for, so this keeps reading until the block is
        // full. A short count therefore means the stream has ended.
        var got = _stream.ReadAtLeast(_raw.AsSpan(0, bytes), bytes, throwOnEndOfStream: false);
        var whole = got / _blockAlign;
        _remaining -= (long)whole * _blockAlign;
        if (got < bytes)
        {
            // Ends the song here: this call still returns its whole frames, and the next one
            // returns 0.
            _remaining = 0;
        }

        Convert(_raw.AsSpan(0, whole * _blockAlign), buffer.AsSpan(0, whole * Channels));
        return whole;
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Integers are divided by half their range: 16-bit 16384 gives 0.5 and -32768 gives -1. 8-bit
    /// samples are unsigned, with silence at 128. A 24-bit sample is shifted into the top three
    /// bytes of an int so that its sign bit lands in place: bytes 00 00 C0 give -0.5. The last arm
    /// is 64-bit float, the one other combination ReadFormat lets through.
    /// </summary>
    private void Convert(ReadOnlySpan<byte> raw, Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var at = raw.Slice(i * _bytesPerSample, _bytesPerSample);
            samples[i] = (_bytesPerSample, _float) switch
            {
                (1, false) => (at[0] - 128) / 128f,
                (2, false) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                (3, false) => ((at[2] << 24) | (at[1] << 16) | (at[0] << 8)) / 2147483648f,
                (4, false) => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
                (4, true) => Finite(BinaryPrimitives.ReadSingleLittleEndian(at)),
                _ => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(at)),
            };
        }
    }

    /// <summary>
    /// NaN and infinity become silence. A double too large for a float turns infinite in the cast
    /// and ends up here too.
    /// </summary>
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static (ushort, int, int, int, int) ReadFormat(byte[] body, string fileName)
    {
        if (body.Length < 16)
        {
            throw new ImportException($"{fileName} is damaged: its WAV format chunk is too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(2));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(4));
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(12));
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(14));
        if (tag == FormatExtensible)
        {
            // 16 basic bytes, 8 bytes of extension fields and the 16-byte GUID make 40.
            if (body.Length < 40)
            {
                throw new ImportException($"{fileName} is damaged: its extensible WAV format is too short");
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(24));
        }

        var supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits is 32 or 64);
        if (!supported)
        {
            var what = tag is FormatPcm or FormatFloat ? $"{bits}-bit samples" : $"WAV codec {tag}";
            throw new ImportException($"{fileName} uses {what}, which this game cannot read; save it as 16-bit PCM WAV, Ogg Vorbis or MP3");
        }

        // The block size must agree with the other fields: 24-bit stereo needs 2 * 24 / 8 = 6.
        // Refusing zero channels also keeps _blockAlign above zero, which the constructor and Read
        // divide by.
        if (channels == 0 || rate is < 4000 or > 768_000 || blockAlign != channels * bits / 8)
        {
            throw new ImportException($"{fileName} is damaged: its WAV format says {channels} channels at {rate} Hz");
        }

        return (tag, channels, rate, bits, blockAlign);
    }

    /// <summary>
    /// Looks through the INFO list's own small chunks for INAM, the title. The first one found
    /// settles the answer, even when it is blank and gives null.
    /// </summary>
    private static string? InfoTitle(ReadOnlySpan<byte> info)
    {
        var offset = 0;
        while (offset + 8 <= info.Length)
        {
            var id = info.Slice(offset, 4);
            // Cut down to the bytes left in the list, so the slice below stays in range when the
            // size is too big.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(info.Slice(offset + 4)), (uint)(info.Length - offset - 8));
            if (id.SequenceEqual("INAM"u8))
            {
                var text = Encoding.UTF8.GetString(info.Slice(offset + 8, size)).TrimEnd('\0').Trim();
                return text.Length == 0 ? null : text;
            }

            // The same even padding as in Open: a 5-byte entry moves on by 8 + 5 + 1 = 14.
            offset += 8 + size + (size & 1);
        }

        return null;
    }

    private static byte[] ReadExactly(Stream stream, int count, string fileName) =>
        TryRead(stream, count) ?? throw new ImportException($"{fileName} is damaged or cut short: it ends inside its WAV header");

    /// <summary>
    /// Gives null when the stream ends before count bytes, even if some were read. Open takes that
    /// as the end of the chunks, ReadExactly as a damaged file.
    /// </summary>
    private static byte[]? TryRead(Stream stream, int count)
    {
        var bytes = new byte[count];
        return stream.ReadAtLeast(bytes, count, throwOnEndOfStream: false) == count ? bytes : null;
    }
}
