/*
 * Tests the compressed audio format from end to end: generated signals are encoded, decoded and
 * compared with their source in timing, error, length, rate and channels. Decoding runs either at
 * once through DecodeNow or through Decode, whose clip fills in the background once something asks
 * for its samples. Later tests set the system decoder against the managed one and corrupt encoded
 * bytes by hand. The damage tests and their helpers repeat the byte offsets of the 28-byte header
 * and of the two-byte packet lengths, so a change of layout has to be made here too.
 */
using System.Buffers.Binary;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Tests.Audio;

public sealed class CompressedAudioTests
{
    /// <summary>
    /// One second of frames, so a 20 ms packet holds 960 of them.
    /// </summary>
    private const int Rate = 48_000;

    [Theory]
    [InlineData(2, 160_000)]
    [InlineData(1, 96_000)]
    public void Decoded_clicks_peak_on_the_samples_they_were_placed_on(int channels, int bitrate)
    {
        // Off the 20 ms packet grid on purpose, the first within the encoder's lookahead.
        int[] clicks = [5, 311, 960, 4_801, 9_999, 23_456, 47_990];
        var source = TestSignals.Clicks(Rate, channels, clicks);

        var clip = CompressedAudio.DecodeNow(CompressedAudio.Encode(source, Rate, channels, bitrate), "clicks");

        foreach (var at in clicks)
        {
            for (var c = 0; c < channels; c++)
            {
                // The window is clamped to the clip: click 5 is searched for in 0 to 105, click
                // 47,990 in 47,890 to 48,000. The closest two clicks are 306 frames apart, so a
                // window of 100 to each side holds only its own click.
                var peak = TestSignals.PeakFrame(clip.Samples, channels, c, Math.Max(0, at - 100), Math.Min(Rate, at + 100));
                Assert.InRange(peak, at - 1, at + 1);
                // The click is positive in the first channel and not in the second, so swapped or
                // mixed-up channels fail even when the timing is right.
                Assert.Equal(c == 0, clip.Samples[(peak * channels) + c] > 0);
            }
        }
    }

    [Theory]
    [InlineData(2, 160_000, 20)]
    [InlineData(1, 96_000, 20)]
    public void A_music_like_signal_comes_back_close_to_its_source(int channels, int bitrate, double minimumSnr)
    {
        // A perceptual codec keeps what is heard rather than the waveform: about 23 dB here.
        var source = TestSignals.MusicLike(3 * Rate, channels);

        var clip = CompressedAudio.DecodeNow(CompressedAudio.Encode(source, Rate, channels, bitrate), "music");

        Assert.Equal(source.Length, clip.Samples.Length);
        // At 20 dB the error has a hundredth of the signal's power. A decoding shifted in time
        // would fall far below that, since the comparison is with the source's own samples.
        Assert.True(TestSignals.SnrDecibels(source, clip.Samples) > minimumSnr, $"SNR {TestSignals.SnrDecibels(source, clip.Samples):F1} dB");
    }

    /// <summary>
    /// The lengths cover no audio at all, a single frame, and one frame either side of a 960-frame
    /// packet. Packets hold a fixed number of frames, so the exact length can only come back if the
    /// padding and the pre-skip are cut off again.
    /// </summary>
    [Theory]
    [InlineData(Rate, 2, 0)]
    [InlineData(Rate, 2, 1)]
    [InlineData(Rate, 2, 959)]
    [InlineData(Rate, 2, 960)]
    [InlineData(Rate, 1, 961)]
    [InlineData(Rate, 2, Rate + 17)]
    [InlineData(16_000, 1, 16_001)]
    public void A_decoded_clip_has_exactly_the_sources_length_rate_and_channels(int rate, int channels, int frames)
    {
        var source = TestSignals.MusicLike(frames, channels, rate);

        var clip = CompressedAudio.DecodeNow(CompressedAudio.Encode(source, rate, channels), "length");

        Assert.Equal((frames, rate, channels), (clip.FrameCount, clip.SampleRate, clip.Channels));
        Assert.True(clip.IsComplete);
    }

    [Fact]
    public async Task Decoding_in_the_background_gives_the_same_samples_as_decoding_at_once()
    {
        var file = CompressedAudio.Encode(TestSignals.MusicLike(2 * Rate, 2), Rate, 2);

        var clip = CompressedAudio.Decode(file, "song");
        // The full length is known before anything is decoded; only FramesReady grows while the
        // clip fills.
        Assert.Equal(2 * Rate, clip.FrameCount);
        await clip.Completion;

        Assert.True(clip.IsComplete);
        Assert.Equal(clip.FrameCount, clip.FramesReady);
        Assert.Equal(CompressedAudio.DecodeNow(file, "song").Samples.ToArray(), clip.Samples.ToArray());
    }

    /// <summary>
    /// Each string picks a case of the switch in the test below. One without a case would ask for
    /// nothing, leave the clip waiting and so fail the test.
    /// </summary>
    public static TheoryData<string> Askings => ["samples", "completion", "frames waited for", "start"];

    // A song nobody hears is never decoded; whatever reads its samples starts the decoder.
    [Theory]
    [MemberData(nameof(Askings))]
    public async Task A_song_is_decoded_once_its_samples_are_asked_for_and_not_before(string asking)
    {
        var file = CompressedAudio.Encode(TestSignals.MusicLike(Rate / 2, 2), Rate, 2);
        var clip = CompressedAudio.Decode(file, "song");
        var waitingAtFirst = clip.IsWaitingToFill;

        switch (asking)
        {
            case "samples":
                _ = clip.Samples;
                break;
            case "completion":
                _ = clip.Completion;
                break;
            case "frames waited for":
                clip.WaitForFrames(960);
                break;
            case "start":
                clip.StartFilling();
                break;
        }

        // This has to be read before the await below, because asking for Completion starts the
        // decoder by itself and would hide a way of asking that does not.
        var waitingAfter = clip.IsWaitingToFill;
        await clip.Completion;

        Assert.Equal((true, false, 0), (waitingAtFirst, waitingAfter, clip.FramesReady - clip.FrameCount));
        Assert.Equal(CompressedAudio.DecodeNow(file, "song").Samples.ToArray(), clip.Samples.ToArray());
    }

    // With the machine's libopus nothing is allocated per packet: a song costs its clip's samples and
    // a packet's buffer, whatever its length.
    [SystemOpusTheory]
    [InlineData(1, 8)]
    [InlineData(2, 8)]
    [InlineData(2, 20)]
    public void Decoding_allocates_the_clip_and_nothing_per_packet(int channels, int seconds)
    {
        var file = CompressedAudio.Encode(TestSignals.MusicLike(seconds * Rate, channels), Rate, channels);
        var header = CompressedAudio.Check(file, "song");
        // The clip's own samples, four bytes each: 8 seconds of mono are 384,000 frames and
        // 1,536,000 bytes. They are subtracted from each round so that only the overhead is left.
        var samples = (long)header.FrameCount * channels * sizeof(float);

        // The runtime allocates on this thread too while it compiles the decoding loop better, and
        // only ever adds: the least of several rounds is what decoding itself allocates.
        var added = long.MaxValue;
        for (var round = 0; round < 8; round++)
        {
            // The counter sees this thread alone, so the measurement needs DecodeNow to work on
            // the calling thread. If the samples were allocated elsewhere, the difference would
            // turn negative and miss the lower bound of 0.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = CompressedAudio.DecodeNow(file, "song");
            added = Math.Min(added, GC.GetAllocatedBytesForCurrentThread() - before - samples);
        }

        // A byte per packet would already be 400 bytes for the shortest song; the managed codec makes 30 KB.
        Assert.InRange(added, 0, 64 * 1024);
    }

    [SystemOpusTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_system_library_and_the_managed_codec_decode_the_same_song(int channels)
    {
        var source = TestSignals.MusicLike(6 * Rate, channels);
        var file = CompressedAudio.Encode(source, Rate, channels);
        var header = CompressedAudio.Check(file, "song");

        var native = DecodeWith(file, header, preferSystemLibrary: true, out var nativeKind);
        var managed = DecodeWith(file, header, preferSystemLibrary: false, out var managedKind);

        // Without this check, a decoder that fell back to the other kind would be compared with
        // itself and pass.
        Assert.Equal(("libopus", "managed"), (nativeKind, managedKind));
        Assert.Equal(managed.Length, native.Length);

        // Same codec, so the same sound to far below hearing; a sample out of line would show as an
        // error as loud as the music.
        double error = 0, signal = 0;
        // The sums are doubles because up to 576,000 squares are added, and those of the error are
        // tiny. Identical decodings leave an error of 0, which makes the ratio infinite and still
        // passes; 60 dB means an error of a millionth of the music's power.
        for (var i = 0; i < native.Length; i++)
        {
            error += (native[i] - managed[i]) * (double)(native[i] - managed[i]);
            signal += managed[i] * (double)managed[i];
        }

        Assert.True(10 * Math.Log10(signal / error) > 60, $"the two decodings differ by {10 * Math.Log10(signal / error):0.0} dB below the music");
    }

    /// <summary>
    /// Decodes the packets in file order with a single decoder, since Opus carries state from one
    /// packet to the next. Nothing is trimmed, so the result still holds the pre-skip and the
    /// padding at the end, and both decoders are compared over all they produce.
    /// </summary>
    private static float[] DecodeWith(byte[] file, CompressedAudioHeader header, bool preferSystemLibrary, out string kind)
    {
        using var decoder = OpusPacketDecoder.Create(header.SampleRate, header.Channels, preferSystemLibrary);
        kind = decoder.Kind;
        var block = new float[header.FrameSize * header.Channels];
        var all = new List<float>();
        var position = CompressedAudioFormat.HeaderLength;
        for (var i = 0; i < header.PacketCount; i++)
        {
            // NextPacket moves position past the packet it returns, so the loop must take each
            // packet exactly once.
            var frames = decoder.Decode(CompressedAudioReader.NextPacket(file, ref position, i, "song"), block, header.FrameSize);
            // The samples are copied out before the next packet overwrites the shared block.
            all.AddRange(block.AsSpan(0, frames * header.Channels));
        }

        return [.. all];
    }

    [Fact]
    public void The_same_samples_always_encode_to_the_same_bytes()
    {
        var source = TestSignals.MusicLike(Rate / 2, 2);

        // Arrays are compared element by element, so a difference in the header counts as much as
        // one in the packets.
        Assert.Equal(CompressedAudio.Encode(source, Rate, 2), CompressedAudio.Encode(source, Rate, 2));
    }

    /// <summary>
    /// The first string picks the damage, the second is a piece of the message it must cause. The
    /// packet numbers follow from the 3,000 source frames: three packets hold only 2,880, so with
    /// the pre-skip there are four, numbered 0 to 3. Another source length would change several of
    /// these messages.
    /// </summary>
    [Theory]
    [InlineData("empty", "does not start with \"CDNCOPUS\"")]
    [InlineData("cut in the header", "20 bytes long, too short for the 28-byte header")]
    [InlineData("foreign magic", "does not start with \"CDNCOPUS\"")]
    [InlineData("newer version", "version 2; this game reads version 1")]
    [InlineData("three channels", "3 channels")]
    [InlineData("reserved byte set", "reserved byte")]
    [InlineData("rate Opus does not code at", "sample rate 44100")]
    [InlineData("odd frame size", "frame size 1000")]
    [InlineData("pre-skip too long", "pre-skip of 20000 frames")]
    [InlineData("more frames than the packets hold", "lists 4 packets, but 5000 frames after a pre-skip of")]
    [InlineData("one packet too many", "lists 5 packets, but 3000 frames")]
    [InlineData("packet count past the file", "lists 4 packets, which take at least 12 bytes, but only 8 follow")]
    [InlineData("cut in the last packet", "packet 3 claims")]
    [InlineData("empty packet", "packet 0 at byte 30 is 0 bytes long")]
    [InlineData("bytes after the last packet", "3 bytes after its last packet")]
    public void A_damaged_file_is_refused_before_decoding_with_a_message_naming_the_clip(string damage, string expected)
    {
        var bytes = Damage(damage, CompressedAudio.Encode(TestSignals.MusicLike(3_000, 2), Rate, 2));

        // Decode has to throw from the call itself, not later through Completion, and with the
        // same message as DecodeNow.
        var background = Assert.Throws<InvalidDataException>(() => CompressedAudio.Decode(bytes, "Assets/Songs/damaged.opus"));
        var now = Assert.Throws<InvalidDataException>(() => CompressedAudio.DecodeNow(bytes, "Assets/Songs/damaged.opus"));

        Assert.Equal(background.Message, now.Message);
        Assert.StartsWith("Audio clip 'Assets/Songs/damaged.opus' cannot be read as compressed audio: ", now.Message, StringComparison.Ordinal);
        Assert.Contains(expected, now.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_packet_that_does_not_decode_stops_the_filling_and_leaves_the_rest_silent()
    {
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            var bytes = CompressedAudio.Encode(TestSignals.MusicLike(Rate, 2), Rate, 2);

            // A table of contents byte announcing 60 ms of audio where a 20 ms packet belongs.
            bytes[PacketOffset(bytes, 2) + 2] = 0x18;
            // The packet's length is unchanged, so the check of the file's structure passes and
            // Decode returns a clip. The damage shows only once the decoder reaches the packet,
            // which asking for Completion sets off.
            var clip = CompressedAudio.Decode(bytes, "broken");
            var failure = await Assert.ThrowsAsync<InvalidDataException>(() => clip.Completion);

            Assert.Contains("Audio clip 'broken'", failure.Message, StringComparison.Ordinal);
            Assert.Contains("packet 2", failure.Message, StringComparison.Ordinal);
            // The message must be in the log by the time Completion faults, or this line would
            // depend on timing.
            Assert.Contains(logs.Messages(LogType.Error), m => m == failure.Message);
            Assert.False(clip.IsComplete);
            // Packets 0 and 1 decode to 1,920 frames, of which the pre-skip is dropped from the
            // start. With a pre-skip of 312, for example, 1,608 would be ready.
            Assert.Equal((2 * 960) - PreSkip(bytes), clip.FramesReady);
            // Samples are interleaved, so a frame count is doubled to index this stereo clip.
            Assert.Contains(clip.Samples[..(clip.FramesReady * 2)].ToArray(), s => s != 0f);
            Assert.All(clip.Samples[(clip.FramesReady * 2)..].ToArray(), s => Assert.Equal(0f, s));
            Assert.Throws<InvalidDataException>(() => CompressedAudio.DecodeNow(bytes, "broken"));
        }
        finally
        {
            // The log is shared by the whole process, so the sink is taken out even when an
            // assertion fails.
            Log.RemoveSink(logs);
        }
    }

    private static int PreSkip(byte[] file) => BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(20));

    /// <summary>Where packet <paramref name="index"/>'s length prefix starts.</summary>
    private static int PacketOffset(byte[] file, int index)
    {
        // Starts behind the header and steps over each packet's two-byte length and its payload.
        // If packets 0 and 1 were 100 and 120 bytes long, packet 2 would start at 28 + 102 + 122 =
        // 252, and its payload at 254.
        var position = 28;
        for (var i = 0; i < index; i++)
        {
            position += 2 + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(position));
        }

        return position;
    }

    /// <summary>
    /// Applies one named kind of damage. Changes to a field are written into the given array, which
    /// is then returned, so callers must pass an encoding they do not need intact; cuts and
    /// additions return a new array.
    /// </summary>
    private static byte[] Damage(string damage, byte[] file)
    {
        // Despite its name this spans the whole file, and writes through it land in the array.
        var header = file.AsSpan();
        switch (damage)
        {
            case "empty":
                return [];
            case "cut in the header":
                return file[..20];
            case "foreign magic":
                file[0] = (byte)'R';
                break;
            case "newer version":
                BinaryPrimitives.WriteUInt16LittleEndian(header[8..], 2);
                break;
            case "three channels":
                file[10] = 3;
                break;
            case "reserved byte set":
                file[11] = 1;
                break;
            case "rate Opus does not code at":
                BinaryPrimitives.WriteUInt32LittleEndian(header[12..], 44_100);
                break;
            case "odd frame size":
                BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1_000);
                break;
            case "pre-skip too long":
                BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 20_000);
                break;
            case "more frames than the packets hold":
                // Four packets hold 3,840 frames, too few for 5,000 whatever the pre-skip.
                BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 5_000);
                break;
            case "one packet too many":
                BinaryPrimitives.WriteUInt32LittleEndian(header[24..], 5);
                break;
            case "packet count past the file":
                // Leaves 8 bytes after the header, while four packets need at least 12: two for
                // each length and one for each payload.
                return file[..36];
            case "cut in the last packet":
                return file[..^5];
            case "empty packet":
                // Byte 28 is the length of packet 0, so the message gives byte 30, where its
                // payload would begin.
                BinaryPrimitives.WriteUInt16LittleEndian(header[28..], 0);
                break;
            case "bytes after the last packet":
                return [.. file, 1, 2, 3];
            default:
                // Keeps a misspelt name in the test data from passing an undamaged file on.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }

        return file;
    }
}
