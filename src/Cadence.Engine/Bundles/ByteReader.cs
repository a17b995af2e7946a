using System.Buffers.Binary;
using System.Text;

namespace Cadence.Engine.Bundles;

/// <summary>
/// Reads little-endian numbers and length-prefixed UTF-8 strings from a span, checking every read
/// against the bytes left. A read that does not fit is an error from <see cref="Fail"/> naming
/// <see cref="Source"/>, the field and the byte position; nothing is allocated for a length the
/// data cannot hold.
/// </summary>
internal ref struct ByteReader
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private readonly Func<string, Exception> _fail;
    private readonly long _positionBase;

    /// <param name="source">What the bytes are, as error messages name it ("Bundle file ui.ab").</param>
    /// <param name="fail">Makes the exception for a message that already starts with <paramref name="source"/>.</param>
    /// <param name="positionBase">Where <paramref name="data"/> starts in the file, so that messages give file positions.</param>
    public ByteReader(ReadOnlySpan<byte> data, string source, Func<string, Exception> fail, long positionBase = 0)
    {
        _data = data;
        Source = source;
        _fail = fail;
        _positionBase = positionBase;
    }

    public string Source { get; }

    public int Position { get; private set; }

    public readonly int Remaining => _data.Length - Position;

    public readonly bool AtEnd => Position == _data.Length;

    public byte ReadByte(string field, int index = -1) => Take(1, field, index)[0];

    public ushort ReadUInt16(string field, int index = -1) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field, index));

    public uint ReadUInt32(string field, int index = -1) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field, index));

    public ulong ReadUInt64(string field, int index = -1) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, field, index));

    public float ReadSingle(string field, int index = -1) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, field, index));

    public ReadOnlySpan<byte> ReadBytes(int count, string field, int index = -1) => Take(count, field, index);

    /// <summary>
    /// A string as its UTF-8 byte count (seven bits a byte, lowest first, 0x80 on every byte but the
    /// last) followed by the bytes.
    /// </summary>
    public string ReadString(string field, int index = -1)
    {
        var start = Position;
        var length = ReadLength(field, index);
        if (length > Remaining)
        {
            throw Fail($"ends early in {Describe(field, index)} at byte {_positionBase + start}: the string is {length} bytes long, {Remaining} are left after its length");
        }

        var bytes = Take(length, field, index);
        try
        {
            return s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Fail($"has {Describe(field, index)} at byte {_positionBase + start} that is not valid UTF-8");
        }
    }

    /// <summary>A count read from the data, refused when the data left cannot hold that many items of at least <paramref name="minimumItemSize"/> bytes.</summary>
    /// <param name="what">The items, as the message names them ("paths", "asset ids for bundle").</param>
    /// <param name="owner">Who the items belong to, added to <paramref name="what"/> in quotes; only formatted when the check fails.</param>
    public readonly void CheckCount(long count, int minimumItemSize, string what, string? owner = null)
    {
        if (count * minimumItemSize > Remaining)
        {
            var items = owner is null ? what : $"{what} \"{owner}\"";
            throw Fail($"ends early: it gives {count} {items} at byte {_positionBase + Position}, but the {Remaining} bytes left cannot hold them");
        }
    }

    public readonly Exception Fail(string problem) => _fail($"{Source} {problem}.");

    private int ReadLength(string field, int index)
    {
        var start = Position;
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (AtEnd)
            {
                throw Fail($"ends early in the length of {Describe(field, index)} at byte {_positionBase + start}");
            }

            var b = _data[Position++];
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (shift == 28 && b > 0x07)
                {
                    break;
                }

                return (int)value;
            }
        }

        throw Fail($"has a string length at byte {_positionBase + start} ({Describe(field, index)}) that is not a valid 7-bit number");
    }

    private ReadOnlySpan<byte> Take(int count, string field, int index)
    {
        if (count < 0 || count > Remaining)
        {
            throw Fail($"ends early in {Describe(field, index)} at byte {_positionBase + Position}: it needs {count} bytes, {Remaining} are left");
        }

        var slice = _data.Slice(Position, count);
        Position += count;
        return slice;
    }

    private static string Describe(string field, int index) => index < 0 ? field : $"{field} {index}";
}
