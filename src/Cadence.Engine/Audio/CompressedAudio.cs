using Cadence.Engine.Diagnostics;
using Concentus.Enums;
using Concentus.Structs;

namespace Cadence.Engine.Audio;

/// <summary>
/// Songs ship as Opus packets in a small container of ours (see <see cref="CompressedAudioFormat"/>).
/// Encoding compensates the encoder's lookahead, so a decoded clip lines up with its source to the
/// sample: charts place notes on sample numbers. Decoding fills the clip on a worker thread while
/// it already plays.
/// </summary>
public static class CompressedAudio
{
    /// <summary>The bit rate songs are encoded at unless asked otherwise: transparent for synthesized music.</summary>
    public const int DefaultBitrate = 160_000;

    /// <summary>The file name ending the content uses for compressed clips.</summary>
    public const string Extension = ".opus";

    private const int FrameMilliseconds = 20;

    /// <summary>Whether <paramref name="file"/> starts like a compressed audio file.</summary>
    public static bool IsCompressedAudio(ReadOnlySpan<byte> file) => file.StartsWith(CompressedAudioFormat.Magic);

    /// <summary>
    /// Encodes interleaved samples as music at <paramref name="bitrate"/> bits per second in 20 ms
    /// packets. The rate must be one Opus codes at (48 kHz for the game's songs).
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels, int bitrate = DefaultBitrate)
    {
        if (!CompressedAudioFormat.IsOpusRate(sampleRate))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Opus codes at 8, 12, 16, 24 or 48 kHz.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo audio is encoded.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(bitrate, 6_000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bitrate, 510_000);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples are not whole frames of {channels} channels.", nameof(interleaved));
        }

        var frameCount = interleaved.Length / channels;
        var frameSize = sampleRate / 1000 * FrameMilliseconds;
        var encoder = CreateEncoder(sampleRate, channels);
        encoder.Bitrate = bitrate;
        encoder.Complexity = 10;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_MUSIC;
        encoder.UseVBR = true;
        encoder.ExpertFrameDuration = OpusFramesize.OPUS_FRAMESIZE_20_MS;

        // The decoder's output runs this many frames behind the input; the reader drops them.
        var preSkip = encoder.Lookahead;
        var packetCount = CompressedAudioFormat.PacketsFor(frameCount, preSkip, frameSize);
        if (packetCount > uint.MaxValue)
        {
            throw new ArgumentException($"{frameCount} frames are too long for one clip.", nameof(interleaved));
        }

        using var output = new MemoryStream((int)Math.Min(int.MaxValue, 64 + ((long)bitrate / 8 * frameCount / sampleRate) + (packetCount * 2)));
        Span<byte> header = stackalloc byte[CompressedAudioFormat.HeaderLength];
        CompressedAudioFormat.WriteHeader(header, new CompressedAudioHeader(sampleRate, channels, frameCount, preSkip, frameSize, (int)packetCount));
        output.Write(header);

        var block = new float[frameSize * channels];
        var packet = new byte[CompressedAudioFormat.PacketLengthPrefix + CompressedAudioFormat.MaxPacketLength];
        for (long p = 0; p < packetCount; p++)
        {
            // The tail is padded with silence so that the last source frame is in a whole packet
            // and comes out of the decoder past the lookahead.
            var start = (int)Math.Min(interleaved.Length, p * block.Length);
            var take = Math.Min(block.Length, interleaved.Length - start);
            interleaved.Slice(start, take).CopyTo(block);
            block.AsSpan(take).Clear();

            var length = encoder.Encode(block, frameSize, packet.AsSpan(CompressedAudioFormat.PacketLengthPrefix), CompressedAudioFormat.MaxPacketLength);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(packet, (ushort)length);
            output.Write(packet, 0, CompressedAudioFormat.PacketLengthPrefix + length);
        }

        return output.ToArray();
    }

    /// <summary>
    /// Checks the file and returns its clip at once, silent at first and filled on a worker thread
    /// from its first frame on once its samples are asked for (<see cref="AudioClip.StartFilling"/>);
    /// see <see cref="AudioClip.FramesReady"/> and <see cref="AudioClip.Completion"/>.
    /// A damaged header or packet table is an <see cref="InvalidDataException"/> naming the clip; a
    /// packet that fails to decode stops the filling, logs an error and faults the completion.
    /// </summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var header = Check(file, name);
        var filler = new AudioClipFiller(name, header.SampleRate, header.Channels, header.FrameCount);
        if (header.FrameCount == 0)
        {
            return filler.Clip;
        }

        // A copy, so that the clip does not keep a whole bundle file alive while it fills.
        var bytes = file.ToArray();
        filler.FillWhenAsked(() => Task.Factory.StartNew(() => FillInBackground(bytes, header, filler, name), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        return filler.Clip;
    }

    /// <summary>Decodes the whole file on the calling thread; any damage is an <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AudioClip DecodeNow(ReadOnlySpan<byte> file, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var header = Check(file, name);
        var filler = new AudioClipFiller(name, header.SampleRate, header.Channels, header.FrameCount);
        Fill(file, header, filler, name);
        return filler.Clip;
    }

    internal static CompressedAudioHeader Check(ReadOnlySpan<byte> file, string name)
    {
        var header = CompressedAudioReader.ReadHeader(file, name);
        CompressedAudioReader.CheckPackets(file, header, name);
        return header;
    }

    private static void FillInBackground(byte[] file, CompressedAudioHeader header, AudioClipFiller filler, string name)
    {
        try
        {
            Fill(file, header, filler, name);
        }
        catch (Exception exception)
        {
            // Whatever stops the decoder, the clip must not wait for the frames forever.
            var failure = exception as InvalidDataException ?? CompressedAudioReader.Fail(name, $"decoding stopped: {exception.Message}", exception);
            Log.Error(failure.Message);
            filler.Fail(failure);
        }
    }

    private static void Fill(ReadOnlySpan<byte> file, in CompressedAudioHeader header, AudioClipFiller filler, string name)
    {
        var channels = header.Channels;
        using var decoder = OpusPacketDecoder.Create(header.SampleRate, channels);
        var block = new float[header.FrameSize * channels];
        var skip = header.PreSkip;
        var position = CompressedAudioFormat.HeaderLength;
        for (var i = 0; i < header.PacketCount && filler.FramesLeft > 0; i++)
        {
            var packet = CompressedAudioReader.NextPacket(file, ref position, i, name);
            int decoded;
            try
            {
                decoded = decoder.Decode(packet, block, header.FrameSize);
            }
            catch (InvalidDataException exception)
            {
                throw CompressedAudioReader.Fail(name, $"packet {i} does not decode: {exception.Message}", exception);
            }

            if (decoded != header.FrameSize)
            {
                throw CompressedAudioReader.Fail(name, $"packet {i} decodes to {decoded} frames, not {header.FrameSize}");
            }

            var from = Math.Min(skip, decoded);
            skip -= from;
            var frames = Math.Min(decoded - from, filler.FramesLeft);
            filler.Append(block.AsSpan(from * channels, frames * channels));
        }
    }

    // The managed encoder on purpose, never a native library the machine happens to have: the
    // content build must give the same bytes everywhere.
#pragma warning disable CS0618
    private static OpusEncoder CreateEncoder(int sampleRate, int channels) => new(sampleRate, channels, OpusApplication.OPUS_APPLICATION_AUDIO);
#pragma warning restore CS0618
}
