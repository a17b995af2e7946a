/*
 * Builds a complete WAV in memory: Write turns float samples into little-endian bytes, has
 * WriteHeader put the chunks in front, and appends the data. The samples are encoded first because
 * the header states their length in bytes. WriteHeader can also be called alone with any declared
 * length, which lets a caller describe audio that is produced elsewhere or whose size is unknown.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cadence.Import.Tests.Fixtures;

/// <summary>Writes small WAV files in any of the layouts the decoder reads, from float samples.</summary>
internal static class WavFile
{
    /// <summary>
    /// Takes 8, 16, 24 or 32-bit integers and 32 or 64-bit floats. Any other pair falls to the
    /// double case, which needs eight bytes per sample and throws when the span is shorter.
    /// </summary>
    public static byte[] Write(float[] interleaved, int channels, int rate, int bits = 16, bool isFloat = false, bool extensible = false, string? title = null)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[interleaved.Length * bytesPerSample];
        for (var i = 0; i < interleaved.Length; i++)
        {
            var span = data.AsSpan(i * bytesPerSample, bytesPerSample);
            // Values beyond full scale are cut here, so the scaling below cannot overflow the
            // integer types.
            var x = Math.Clamp(interleaved[i], -1f, 1f);
            switch (bits, isFloat)
            {
                case (8, false):
                    // 8-bit WAV is unsigned with silence at 128: -1 becomes 1, 0 becomes 128 and 1
                    // becomes 255.
                    span[0] = (byte)Math.Clamp((int)Math.Round((x * 127) + 128), 0, 255);
                    break;
                case (16, false):
                    BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Round(x * 32767));
                    break;
                case (24, false):
                    var v = (int)Math.Round(x * 8388607);
                    // Three bytes, lowest first. The casts keep the low eight bits, so two's
                    // complement carries the sign: -1 is written as FF FF FF.
                    span[0] = (byte)v;
                    span[1] = (byte)(v >> 8);
                    span[2] = (byte)(v >> 16);
                    break;
                case (32, false):
                    // The factor is the largest float below 2^31, so full scale still fits an int.
                    BinaryPrimitives.WriteInt32LittleEndian(span, (int)Math.Round(x * 2147483520.0));
                    break;
                case (32, true):
                    BinaryPrimitives.WriteSingleLittleEndian(span, x);
                    break;
                default:
                    BinaryPrimitives.WriteDoubleLittleEndian(span, x);
                    break;
            }
        }

        using var stream = new MemoryStream();
        WriteHeader(stream, channels, rate, bits, isFloat, extensible, data.Length, title);
        stream.Write(data);
        return stream.ToArray();
    }

    /// <summary>The header alone: RIFF, format, an optional title, and a data chunk that declares <paramref name="dataBytes"/>.</summary>
    public static void WriteHeader(Stream stream, int channels, int rate, int bits, bool isFloat, bool extensible, long dataBytes, string? title = null)
    {
        // The plain format chunk has 16 bytes; the extensible one adds a size field and 22 more
        // bytes, 40 in all.
        var format = new byte[extensible ? 40 : 16];
        var tag = (ushort)(isFloat ? 3 : 1);
        // 0xFFFE announces the extensible layout; the real tag, 1 for integers or 3 for floats,
        // then moves to offset 24.
        BinaryPrimitives.WriteUInt16LittleEndian(format, extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), rate);
        // Bytes per second, then bytes per frame: 16-bit stereo at 48 kHz gives 192,000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(18), (ushort)bits);
            // The speaker mask: 4 is front centre, 3 is front left plus front right.
            BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(20), channels == 1 ? 4u : 3u);
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(24), tag);
            // Together with the tag before it, this completes the 16-byte GUID that names the
            // sample format.
            byte[] guidTail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            guidTail.CopyTo(format, 26);
        }

        byte[] list = [];
        if (title is not null)
        {
            var text = Encoding.UTF8.GetBytes(title + "\0");
            // RIFF chunks are padded to an even length, while the size field keeps the unpadded
            // one. "Sunny Loop" with its terminator is 11 bytes, padded to 12, which makes the
            // list 24.
            var padded = text.Length + (text.Length & 1);
            list = new byte[4 + 8 + padded];
            "INFO"u8.CopyTo(list);
            "INAM"u8.CopyTo(list.AsSpan(4));
            BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(8), text.Length);
            text.CopyTo(list, 12);
        }

        // Counts all that follows the RIFF size field: "WAVE", then each chunk with its 8-byte
        // head. A plain file without a title comes to 36 plus the data.
        var riff = 4 + 8 + format.Length + (list.Length > 0 ? 8 + list.Length : 0) + 8 + dataBytes;
        stream.Write("RIFF"u8);
        // Sizes are 32-bit fields, so a longer total is capped at all ones; a bare cast would wrap
        // to a small number.
        WriteInt(stream, (uint)Math.Min(uint.MaxValue, riff));
        stream.Write("WAVE"u8);
        stream.Write("fmt "u8);
        WriteInt(stream, (uint)format.Length);
        stream.Write(format);
        if (list.Length > 0)
        {
            stream.Write("LIST"u8);
            WriteInt(stream, (uint)list.Length);
            stream.Write(list);
        }

        stream.Write("data"u8);
        // Written as declared, capped in the same way, and not compared with the audio that
        // follows.
        WriteInt(stream, (uint)Math.Min(uint.MaxValue, dataBytes));
    }

    private static void WriteInt(Stream stream, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}
