/*
 * Recognises an audio format from the bytes at the stream's current position. Fixed signatures are
 * tried first. If none match, an ID3 tag is skipped to see what follows it; otherwise the bytes
 * are tested as an MPEG frame header, which Mp3Frame parses to find where the next frame should
 * start. The checks jump ahead in the stream, so it must be seekable, and the position is put back
 * even when a read fails.
 */
using System.Buffers.Binary;

namespace Cadence.Import.Decoding;

/// <summary>
/// Tells the format from the content, never the extension: players rename files, and a song saved
/// as ".mp3" may well be something else.
/// </summary>
internal static class AudioSniffer
{
    /// <summary>How many leading bytes <see cref="Sniff"/> wants to see.</summary>
    public const int HeadBytes = 64;

    /// <summary>The format of the stream at its current position; the position is left where it was.</summary>
    public static AudioKind Sniff(Stream stream)
    {
        var start = stream.Position;
        try
        {
            var head = new byte[HeadBytes];
            var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            var kind = SniffHead(head.AsSpan(0, read));
            // FLAC files can carry an ID3 tag too, so the bytes after the tag decide. Ten are
            // needed here because the tag's size sits in bytes 6 to 9.
            if (kind == AudioKind.Unknown && read >= 10 && head.AsSpan(0, 3).SequenceEqual("ID3"u8))
            {
                kind = AfterId3(stream, start, head);
            }
            else if (kind == AudioKind.Unknown && read >= 4 && Mp3Frame.TryParse(head, out var frame))
            {
                kind = FollowsWithFrame(stream, start + frame.Length) ? AudioKind.Mp3 : AudioKind.Unknown;
            }

            return kind;
        }
        finally
        {
            stream.Position = start;
        }
    }

    private static AudioKind SniffHead(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[8..12].SequenceEqual("WAVE"u8))
        {
            if (head[..4].SequenceEqual("RIFF"u8))
            {
                return AudioKind.Wav;
            }

            if (head[..4].SequenceEqual("RF64"u8))
            {
                return AudioKind.Rf64;
            }
        }

        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8))
        {
            return AudioKind.Flac;
        }

        if (head.Length >= 35 && head[..4].SequenceEqual("OggS"u8))
        {
            // The first page holds one packet: the codec's identification header.
            var segments = head[26];
            // A page header is 27 bytes plus one per segment. With one segment the packet starts
            // at 28, and its type byte and "vorbis" end at 35, hence the minimum length above. A
            // packet starting too late for the 64-byte head counts as OggOther.
            var packet = 27 + segments;
            return packet + 7 <= head.Length && head[packet] == 1 && head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)
                ? AudioKind.Vorbis
                : AudioKind.OggOther;
        }

        return AudioKind.Unknown;
    }

    /// <summary>
    /// One frame header is enough after a tag. A tag that runs past the end of the stream leaves
    /// nothing to read and gives Unknown.
    /// </summary>
    private static AudioKind AfterId3(Stream stream, long start, byte[] head)
    {
        var tagLength = 10 + Id3Tag.SyncSafe(head.AsSpan(6, 4));
        // This flag marks a ten-byte footer, which the stored size leaves out.
        if ((head[5] & 0x10) != 0)
        {
            tagLength += 10;
        }

        stream.Position = start + tagLength;
        var next = new byte[HeadBytes];
        var read = stream.ReadAtLeast(next, next.Length, throwOnEndOfStream: false);
        if (read >= 4 && next.AsSpan(0, 4).SequenceEqual("fLaC"u8))
        {
            return AudioKind.Flac;
        }

        return read >= 4 && Mp3Frame.TryParse(next, out _) ? AudioKind.Mp3 : AudioKind.Unknown;
    }

    /// <summary>A lone frame header can be chance in any file; a second one right where the first ends is not.</summary>
    private static bool FollowsWithFrame(Stream stream, long at)
    {
        // A file that ends with its first frame has no room for a second header, so the first is
        // accepted alone.
        if (stream.CanSeek && at + 4 > stream.Length)
        {
            return true;
        }

        stream.Position = at;
        Span<byte> next = stackalloc byte[4];
        return stream.ReadAtLeast(next, 4, throwOnEndOfStream: false) == 4 && Mp3Frame.TryParse(next, out _);
    }
}

/// <summary>The few fields of an MPEG audio frame header needed to recognise one and find the next.</summary>
internal readonly record struct Mp3Frame(int Length)
{
    /// <summary>
    /// Kilobits per second by bitrate index. Index 0 only holds its place and 15 has no entry;
    /// TryParse rejects both before the lookup.
    /// </summary>
    private static readonly int[] s_bitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] s_bitratesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] s_bitratesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] s_bitratesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] s_bitratesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] s_rates = [44100, 48000, 32000];

    public static bool TryParse(ReadOnlySpan<byte> bytes, out Mp3Frame frame)
    {
        frame = default;
        if (bytes.Length < 4)
        {
            return false;
        }

        var header = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if ((header & 0xFFE00000u) != 0xFFE00000u)
        {
            return false;
        }

        var version = (int)((header >> 19) & 3);     // 0: MPEG 2.5, 2: MPEG 2, 3: MPEG 1
        var layer = (int)((header >> 17) & 3);       // 1: III, 2: II, 3: I
        var bitrateIndex = (int)((header >> 12) & 15);
        var rateIndex = (int)((header >> 10) & 3);
        var padding = (int)((header >> 9) & 1);
        // Reserved values, and the free-format index 0, from which no frame length can be worked
        // out.
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }

        // The table holds the MPEG 1 rates; MPEG 2 halves them and MPEG 2.5 quarters them, so
        // 44100 becomes 22050 or 11025.
        var rate = s_rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var table = (version, layer) switch
        {
            (3, 1) => s_bitratesV1L3,
            (3, 2) => s_bitratesV1L2,
            (3, 3) => s_bitratesV1L1,
            (_, 3) => s_bitratesV2L1,
            _ => s_bitratesV2L23,
        };
        var bitrate = table[bitrateIndex] * 1000;
        var length = layer == 3
            ? ((12 * bitrate / rate) + padding) * 4
            : ((layer == 1 && version != 3 ? 72 : 144) * bitrate / rate) + padding;
        frame = new Mp3Frame(length);
        return length > 4;
    }
}
