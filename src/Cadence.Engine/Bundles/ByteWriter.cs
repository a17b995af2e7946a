/*
 * Appends values to one growing buffer, each number little-endian and each string as its UTF-8
 * byte count followed by the bytes. Fields carry no tags or padding, so a reader must ask for the
 * same types in the same order.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Cadence.Engine.Bundles;

/// <summary>Writes what <see cref="ByteReader"/> reads: little-endian numbers and 7-bit length-prefixed UTF-8 strings.</summary>
internal sealed class ByteWriter
{
    private readonly ArrayBufferWriter<byte> _buffer;

    /// <summary>
    /// ArrayBufferWriter refuses an initial capacity below 1, so zero or less becomes 1; the buffer
    /// still grows as needed.
    /// </summary>
    public ByteWriter(int initialCapacity = 256) => _buffer = new ArrayBufferWriter<byte>(Math.Max(1, initialCapacity));

    public int Length => _buffer.WrittenCount;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.WrittenSpan;

    public void WriteByte(byte value)
    {
        _buffer.GetSpan(1)[0] = value;
        _buffer.Advance(1);
    }

    public void WriteUInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.GetSpan(2), value);
        _buffer.Advance(2);
    }

    public void WriteUInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void WriteUInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.GetSpan(8), value);
        _buffer.Advance(8);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => _buffer.Write(bytes);

    public void WriteString(string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        // Emits seven bits at a time, lowest first, with 0x80 set while more follow. A length of
        // 300 gives 0xAC, then 0x02; an empty string gives a single 0.
        for (var rest = (uint)length; ; rest >>= 7)
        {
            if (rest < 0x80)
            {
                WriteByte((byte)rest);
                break;
            }

            WriteByte((byte)(rest | 0x80));
        }

        // GetSpan may return more than asked for, so Advance takes the counted length, not the
        // span's.
        var span = _buffer.GetSpan(length);
        Encoding.UTF8.GetBytes(value, span);
        _buffer.Advance(length);
    }

    public byte[] ToArray() => _buffer.WrittenSpan.ToArray();
}
