using System.Numerics;
using System.Runtime.InteropServices;

namespace Cadence.Engine.Bundles;

/// <summary>
/// The fixed parts of a bundle file. A file is <c>offset</c> leading bytes (8 in the game's
/// bundles, none in the platform manifest bundle), then the bundle data: a 28-byte header, the
/// directory, the payloads.
/// <code>
/// header     magic "CDNCBNDL" (8) | version u16 | reserved u16 (0) | directory length u32 |
///            payload length u64 | CRC-32C of directory and payloads u32
/// directory  bundle name (string) | entry count u32 | entry × count
/// entry      name (string) | type tag u8 | payload offset u64 | payload length u64 |
///            sprites only: texture entry name (string) | rect x, y, width, height (f32 × 4) |
///            pivot x, y (f32 × 2) | pixels per unit (f32) | border left, bottom, right, top (f32 × 4)
/// payloads   the entries' bytes, back to back, offsets counted from the first payload byte
/// </code>
/// Numbers are little-endian; a string is its UTF-8 byte count as a 7-bit number (lowest group
/// first, 0x80 on every byte but the last) followed by the bytes.
/// </summary>
internal static class BundleFormat
{
    public const ushort Version = 1;

    public const int HeaderLength = 28;

    /// <summary>The smallest directory entry: a one-byte name with its length byte, the tag, offset and length.</summary>
    public const int MinimumEntryLength = 2 + 1 + 8 + 8;

    /// <summary>The sprite fields after an entry's payload length, not counting the texture name.</summary>
    public const int SpriteNumbersLength = 11 * 4;

    /// <summary>Bundle files larger than this are refused before they are read into memory.</summary>
    public const long MaxFileLength = int.MaxValue - 64;

    /// <summary>
    /// The largest directory a bundle may have. Even the largest bundle's directory is a few hundred
    /// kilobytes; a header announcing more is damage, refused before that much is read.
    /// </summary>
    public const int MaxDirectoryLength = 16 << 20;

    public static ReadOnlySpan<byte> Magic => "CDNCBNDL"u8;

    /// <summary>
    /// What the writer puts before the bundle data: the game's name, then zeros. Readers skip these
    /// bytes unread; they only have to be there.
    /// </summary>
    public static ReadOnlySpan<byte> LeadingText => "Cadence\0"u8;

    /// <summary>CRC-32C (Castagnoli), which the processor usually computes itself.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data) => ChecksumEnd(ChecksumStep(ChecksumStart, data));

    /// <summary>The running sum before any byte, for a sum taken a block at a time.</summary>
    public const uint ChecksumStart = 0xFFFFFFFFu;

    /// <summary>The running sum after <paramref name="data"/>; blocks of any length give the sum of the whole.</summary>
    public static uint ChecksumStep(uint crc, ReadOnlySpan<byte> data)
    {
        // Eight bytes at a time read as a little-endian word give the same sum as byte by byte.
        var words = BitConverter.IsLittleEndian ? MemoryMarshal.Cast<byte, ulong>(data) : [];
        foreach (var word in words)
        {
            crc = BitOperations.Crc32C(crc, word);
        }

        foreach (var b in data[(words.Length * sizeof(ulong))..])
        {
            crc = BitOperations.Crc32C(crc, b);
        }

        return crc;
    }

    public static uint ChecksumEnd(uint crc) => ~crc;
}
