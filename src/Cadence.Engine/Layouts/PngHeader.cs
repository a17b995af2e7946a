using System.Buffers.Binary;

namespace Cadence.Engine.Layouts;

/// <summary>Reads a PNG's size from its first chunk, without decoding the picture.</summary>
internal static class PngHeader
{
    /// <summary>The signature, then the header chunk's length, type, width and height.</summary>
    public const int Length = 24;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (data.Length < Length || !data[..8].SequenceEqual(Signature)
            || BinaryPrimitives.ReadUInt32BigEndian(data[8..12]) != 13 || !data[12..16].SequenceEqual("IHDR"u8))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(data[16..20]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(data[20..24]);
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }
}
