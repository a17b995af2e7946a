using System.Buffers.Binary;

namespace Cadence.Engine.Audio;

/// <summary>
/// Checks a compressed audio file before anything is decoded: the header's fields against what can
/// be decoded and against each other, and every packet's length against the bytes left, so that a
/// damaged file fails at once with an <see cref="InvalidDataException"/> naming the clip.
/// </summary>
internal static class CompressedAudioReader
{
    public static CompressedAudioHeader ReadHeader(ReadOnlySpan<byte> file, string name)
    {
        var magic = CompressedAudioFormat.Magic;
        if (file.Length < magic.Length || !file[..magic.Length].SequenceEqual(magic))
        {
            throw Fail(name, "it does not start with \"CDNCOPUS\"");
        }

        if (file.Length < CompressedAudioFormat.HeaderLength)
        {
            throw Fail(name, $"the file is {file.Length} bytes long, too short for the {CompressedAudioFormat.HeaderLength}-byte header");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        if (version != CompressedAudioFormat.Version)
        {
            throw Fail(name, $"it is of version {version}; this game reads version {CompressedAudioFormat.Version}");
        }

        int channels = file[10];
        if (channels is not (1 or 2))
        {
            throw Fail(name, $"it has {channels} channels; only mono and stereo are supported");
        }

        if (file[11] != 0)
        {
            throw Fail(name, "its header's reserved byte is not 0");
        }

        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        if (sampleRate > int.MaxValue || !CompressedAudioFormat.IsOpusRate((int)sampleRate))
        {
            throw Fail(name, $"its sample rate {sampleRate} is not one Opus codes at");
        }

        var rate = (int)sampleRate;
        var frameCount = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        if (frameCount * (ulong)channels > (ulong)Array.MaxLength)
        {
            throw Fail(name, $"its {frameCount} frames of {channels} channels do not fit in memory");
        }

        int preSkip = BinaryPrimitives.ReadUInt16LittleEndian(file[20..]);
        int frameSize = BinaryPrimitives.ReadUInt16LittleEndian(file[22..]);
        if (!CompressedAudioFormat.IsOpusFrameSize(frameSize, rate))
        {
            throw Fail(name, $"its frame size {frameSize} is not an Opus frame length at {rate} Hz");
        }

        // The encoder's lookahead is a few milliseconds; anything near a tenth of a second is damage.
        if (preSkip > rate / 10)
        {
            throw Fail(name, $"its pre-skip of {preSkip} frames is longer than an encoder's lookahead can be");
        }

        var packetCount = BinaryPrimitives.ReadUInt32LittleEndian(file[24..]);
        var needed = CompressedAudioFormat.PacketsFor(frameCount, preSkip, frameSize);
        if (packetCount != needed)
        {
            throw Fail(name, $"it lists {packetCount} packets, but {frameCount} frames after a pre-skip of {preSkip} take {needed} packets of {frameSize}");
        }

        // Each packet takes at least its length and one byte; checked before the packets are walked.
        var smallest = (long)packetCount * (CompressedAudioFormat.PacketLengthPrefix + 1);
        var body = file.Length - CompressedAudioFormat.HeaderLength;
        if (smallest > body)
        {
            throw Fail(name, $"it lists {packetCount} packets, which take at least {smallest} bytes, but only {body} follow the header");
        }

        return new CompressedAudioHeader(rate, channels, (int)frameCount, preSkip, frameSize, (int)packetCount);
    }

    /// <summary>Walks the packets, checking each length against the bytes left and that none are left over.</summary>
    public static void CheckPackets(ReadOnlySpan<byte> file, in CompressedAudioHeader header, string name)
    {
        var position = CompressedAudioFormat.HeaderLength;
        for (var i = 0; i < header.PacketCount; i++)
        {
            var packet = NextPacket(file, ref position, i, name);
            if (packet.Length is 0 or > CompressedAudioFormat.MaxPacketLength)
            {
                throw Fail(name, $"packet {i} at byte {position - packet.Length} is {packet.Length} bytes long; an Opus packet is 1 to {CompressedAudioFormat.MaxPacketLength}");
            }
        }

        if (position != file.Length)
        {
            throw Fail(name, $"it has {file.Length - position} bytes after its last packet");
        }
    }

    /// <summary>The packet at <paramref name="position"/>, which moves past it.</summary>
    public static ReadOnlySpan<byte> NextPacket(ReadOnlySpan<byte> file, ref int position, int index, string name)
    {
        if (file.Length - position < CompressedAudioFormat.PacketLengthPrefix)
        {
            throw Fail(name, $"it ends at byte {file.Length}, inside the length of packet {index}");
        }

        int length = BinaryPrimitives.ReadUInt16LittleEndian(file[position..]);
        position += CompressedAudioFormat.PacketLengthPrefix;
        if (length > file.Length - position)
        {
            throw Fail(name, $"packet {index} claims {length} bytes at byte {position}, but only {file.Length - position} are left");
        }

        var packet = file.Slice(position, length);
        position += length;
        return packet;
    }

    public static InvalidDataException Fail(string name, string reason, Exception? inner = null) =>
        new($"Audio clip '{name}' cannot be read as compressed audio: {reason}.", inner);
}
