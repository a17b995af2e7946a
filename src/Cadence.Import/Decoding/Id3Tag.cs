/*
 * Measures an ID3v2 tag at the stream's position and searches its frames for a title. Read checks
 * the header and loads the body, FindTitle walks the frames, and Text decodes the first TIT2 that
 * has content. The stream ends up just past the tag, or back where it was when there is none.
 * AudioSniffer uses SyncSafe too, to skip a tag.
 */
using System.Text;

namespace Cadence.Import.Decoding;

/// <summary>Reads the title frame of an ID3v2 tag at the start of an MP3; everything else in the tag is skipped.</summary>
internal static class Id3Tag
{
    /// <summary>The tag's total length in bytes (0 when there is none) and its title, if it has one.</summary>
    public static (long Length, string? Title) Read(Stream stream)
    {
        var start = stream.Position;
        var header = new byte[10];
        if (stream.ReadAtLeast(header, 10, throwOnEndOfStream: false) < 10 || !header.AsSpan(0, 3).SequenceEqual("ID3"u8))
        {
            stream.Position = start;
            return (0, null);
        }

        var major = header[3];
        var size = SyncSafe(header.AsSpan(6, 4));
        var total = 10L + size + ((header[5] & 0x10) != 0 ? 10 : 0);
        string? title = null;
        // Other versions, unsynchronised tags and bodies over 16 MiB give no title, but their
        // length is still returned and skipped.
        if (major is 3 or 4 && (header[5] & 0x80) == 0 && size <= 16 << 20)
        {
            var body = new byte[size];
            var read = stream.ReadAtLeast(body, size, throwOnEndOfStream: false);
            title = FindTitle(body.AsSpan(0, read), major);
        }

        stream.Position = start + total;
        return (total, title);
    }

    /// <summary>
    /// Seven bits count in each byte, so 00 00 02 01 is 2 * 128 + 1 = 257. The result fits 28 bits
    /// and is never negative.
    /// </summary>
    public static int SyncSafe(ReadOnlySpan<byte> bytes) =>
        ((bytes[0] & 0x7F) << 21) | ((bytes[1] & 0x7F) << 14) | ((bytes[2] & 0x7F) << 7) | (bytes[3] & 0x7F);

    private static string? FindTitle(ReadOnlySpan<byte> body, byte major)
    {
        var offset = 0;
        while (offset + 10 <= body.Length && body[offset] != 0)
        {
            var id = body.Slice(offset, 4);
            var size = major == 4
                ? SyncSafe(body.Slice(offset + 4, 4))
                : (body[offset + 4] << 24) | (body[offset + 5] << 16) | (body[offset + 6] << 8) | body[offset + 7];
            offset += 10;
            // A version 3 size uses all 32 bits and can come out negative. With a bad size there
            // is no way to find the next frame.
            if (size < 0 || size > body.Length - offset)
            {
                return null;
            }

            if (id.SequenceEqual("TIT2"u8) && size > 1)
            {
                return Text(body.Slice(offset, size));
            }

            offset += size;
        }

        return null;
    }

    private static string? Text(ReadOnlySpan<byte> frame)
    {
        var encoding = frame[0] switch
        {
            0 => Encoding.Latin1,
            1 => Encoding.Unicode,   // with a byte-order mark, which GetString honours below
            2 => Encoding.BigEndianUnicode,
            _ => Encoding.UTF8,
        };
        var bytes = frame[1..];
        if (frame[0] == 1 && bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
        {
            encoding = Encoding.BigEndianUnicode;
        }

        // GetString does not remove a byte-order mark; left in, it would become the title's first
        // character.
        if (frame[0] == 1 && bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            bytes = bytes[2..];
        }

        var text = encoding.GetString(bytes).TrimEnd('\0').Trim();
        // Text after an inner NUL is dropped: "A\0B" gives "A".
        var nul = text.IndexOf('\0', StringComparison.Ordinal);
        if (nul >= 0)
        {
            text = text[..nul];
        }

        return text.Length == 0 ? null : text;
    }
}
