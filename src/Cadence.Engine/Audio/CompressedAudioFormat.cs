using System.Buffers.Binary;

namespace Cadence.Engine.Audio;

/// <summary>
/// The fixed parts of a compressed audio file (".opus" in the content, but our own container):
/// <code>
/// header   magic "CDNCOPUS" (8) | version u16 | channels u8 | reserved u8 (0) | sample rate u32 |
///          frame count u32 | pre-skip u16 | frame size u16 | packet count u32
/// packets  packet count × (length u16 | that many bytes of one Opus packet)
/// </code>
/// Numbers are little-endian. Every packet decodes to exactly <c>frame size</c> frames; the first
/// <c>pre-skip</c> decoded frames are the encoder's lookahead and are dropped, so the clip's frame 0
/// is the source's frame 0, and decoding stops after <c>frame count</c> frames.
/// </summary>
internal static class CompressedAudioFormat
{
    public const ushort Version = 1;

    public const int HeaderLength = 28;

    public const int PacketLengthPrefix = 2;

    /// <summary>The most one Opus packet of a single frame can hold.</summary>
    public const int MaxPacketLength = 1275;

    public static ReadOnlySpan<byte> Magic => "CDNCOPUS"u8;

    /// <summary>The rates Opus codes at; a clip plays at the rate it was encoded at.</summary>
    public static bool IsOpusRate(int sampleRate) => sampleRate is 8_000 or 12_000 or 16_000 or 24_000 or 48_000;

    /// <summary>Frame sizes Opus packets can have at <paramref name="sampleRate"/>: 2.5, 5, 10, 20, 40 or 60 ms.</summary>
    public static bool IsOpusFrameSize(int frameSize, int sampleRate) =>
        frameSize > 0 && (frameSize * 400L) % sampleRate == 0 && (frameSize * 400L / sampleRate) is 1 or 2 or 4 or 8 or 16 or 24;

    /// <summary>Packets needed to carry <paramref name="frames"/> frames after the pre-skip.</summary>
    public static long PacketsFor(long frames, int preSkip, int frameSize) => (frames + preSkip + frameSize - 1) / frameSize;

    public static void WriteHeader(Span<byte> header, in CompressedAudioHeader fields)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], Version);
        header[10] = (byte)fields.Channels;
        header[11] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)fields.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], (uint)fields.FrameCount);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)fields.PreSkip);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)fields.FrameSize);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)fields.PacketCount);
    }
}

/// <summary>What a compressed audio file's header says, checked to describe a clip this game can decode.</summary>
internal readonly record struct CompressedAudioHeader(int SampleRate, int Channels, int FrameCount, int PreSkip, int FrameSize, int PacketCount);
