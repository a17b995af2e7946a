/*
 * Tests reading WAV bytes into a clip, and writing them, from both sides: good data must come back
 * with exact values, and bad data must be refused with an InvalidDataException. Good files come
 * from the writer or the byte builder, while most bad ones are built with a single fault so that a
 * given check is the one to answer. A seeded run of mangled input then covers faults that the
 * table doesn't list.
 */
using Cadence.Engine.Audio;
using static Cadence.Engine.Tests.Audio.WavBytes;

namespace Cadence.Engine.Tests.Audio;

public sealed class WavTests
{
    [Theory]
    [InlineData(1, 22_050)]
    [InlineData(2, 48_000)]
    public void Sixteen_bit_samples_survive_a_write_and_read_unchanged(int channels, int rate)
    {
        // Each value is a whole multiple of 1/32768, so 16 bits hold it exactly and the comparison
        // needs no tolerance. The eight samples make eight mono frames or four stereo ones.
        float[] samples = [0f, 0.5f, -0.5f, -1f, 32767f / 32768f, 1f / 32768f, 0.25f, -0.125f];

        using var stream = new MemoryStream();
        WavWriter.Write16(stream, samples, rate, channels);
        var clip = AudioClip.FromWav(stream.ToArray(), "roundtrip");

        Assert.Equal(WavWriter.HeaderSize + (samples.Length * 2), stream.Length);
        Assert.Equal("roundtrip", clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(samples.Length / channels, clip.FrameCount);
        Assert.Equal(samples, clip.Samples.ToArray());
    }

    [Fact]
    public void Values_beyond_full_scale_are_clamped_when_written()
    {
        using var stream = new MemoryStream();
        WavWriter.Write16(stream, [3f, -3f], 8_000, 1);

        var clip = AudioClip.FromWav(stream.ToArray(), "loud");

        // Signed 16-bit samples run from -32768 to 32767, so the top clamps one step short of 1
        // while the bottom reaches -1 exactly.
        Assert.Equal([32767f / 32768f, -1f], clip.Samples.ToArray());
    }

    [Fact]
    public void Float_files_are_read_as_they_are_with_unknown_chunks_skipped_and_non_numbers_silenced()
    {
        // The three-byte LIST body is followed by a pad byte, so the reader has to skip four bytes
        // to find the format chunk. Format tag 3 marks float samples.
        var bytes = Riff(
            new Chunk("LIST", [1, 2, 3]),
            new Chunk("fmt ", Format(tag: 3, channels: 2, rate: 44_100, bits: 32)),
            new Chunk("data", Float32(0.75f, -0.25f, float.NaN, float.PositiveInfinity)));

        var clip = AudioClip.FromWav(bytes, "float");

        Assert.Equal(44_100, clip.SampleRate);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal([0.75f, -0.25f, 0f, 0f], clip.Samples.ToArray());
        Assert.Equal(2.0 / 44_100, clip.LengthSeconds, 12);
    }

    /// <summary>
    /// Each row gives a clip name, the bytes and a piece of the expected message, which tells which
    /// check refused the file. The other fields must stay valid, or an earlier check answers first.
    /// For the cut header, one sample makes a 46-byte file, so the two stray bytes begin at byte 46
    /// and the RIFF size is corrected to cover them. For half a frame, three 16-bit samples are 6
    /// bytes against a 4-byte stereo frame.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "too short" },
        { "header cut short", Simple16(1, 2)[..10], "too short" },
        { "not a riff file", [.. "RIFX"u8, .. Simple16(1)[4..]], "not a RIFF WAVE" },
        { "riff size past the end", Riff(1000, new Chunk("fmt ", Format()), new Chunk("data", Pcm16(1))), "RIFF size" },
        { "data cut short", Simple16(1, 2, 3, 4)[..^3], "RIFF size" },
        { "data claims more than is left", Riff(new Chunk("fmt ", Format()), new Chunk("data", Pcm16(1, 2), StatedSize: 400)), "'data' claims 400 bytes" },
        { "fmt claims more than is left", Riff(new Chunk("fmt ", Format(), StatedSize: 0xFFFF_FFF0)), "'fmt ' claims" },
        { "chunk header cut short", WithRiffSizeFixed([.. Simple16(1), (byte)'x', (byte)'y']), "chunk header at byte 46 is cut short" },
        { "fmt too small", Riff(new Chunk("fmt ", Format()[..8]), new Chunk("data", Pcm16(1))), "at least 16" },
        { "8-bit pcm", Riff(new Chunk("fmt ", Format(bits: 8)), new Chunk("data", [1, 2])), "not supported" },
        { "24-bit pcm", Riff(new Chunk("fmt ", Format(bits: 24)), new Chunk("data", [1, 2, 3])), "not supported" },
        { "compressed", Riff(new Chunk("fmt ", Format(tag: 2, bits: 4)), new Chunk("data", [1, 2])), "format 2" },
        { "64-bit float", Riff(new Chunk("fmt ", Format(tag: 3, bits: 64)), new Chunk("data", new byte[8])), "not supported" },
        { "three channels", Riff(new Chunk("fmt ", Format(channels: 3)), new Chunk("data", Pcm16(1, 2, 3))), "3 channels" },
        { "no sample rate", Riff(new Chunk("fmt ", Format(rate: 0)), new Chunk("data", Pcm16(1))), "sample rate 0" },
        { "wrong block size", Riff(new Chunk("fmt ", Format(channels: 2, blockAlign: 3)), new Chunk("data", Pcm16(1, 2))), "block size 3" },
        { "half a frame", Riff(new Chunk("fmt ", Format(channels: 2)), new Chunk("data", Pcm16(1, 2, 3))), "whole number" },
        { "no format", Riff(new Chunk("data", Pcm16(1))), "no 'fmt '" },
        { "no data", Riff(new Chunk("fmt ", Format())), "no 'data'" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Damaged_or_unsupported_files_are_refused_with_a_reason_naming_the_clip(string name, byte[] bytes, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, name));

        // The row's name doubles as the clip name, so the message must quote the name it was
        // given.
        Assert.Contains($"'{name}'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_and_mangled_bytes_only_ever_give_a_clip_or_an_invalid_data_error()
    {
        // A fixed seed replays the same inputs on each run, so a failure can be repeated.
        var random = new Random(20261223);
        var valid = Riff(new Chunk("fmt ", Format(channels: 2)), new Chunk("data", Pcm16(1, -2, 3, -4, 5, -6)));
        int read = 0, refused = 0;
        for (var i = 0; i < 4000; i++)
        {
            // The four kinds take turns, 1,000 each: a valid file cut anywhere from empty to
            // whole, one with a few bytes overwritten, a valid 12-byte header followed by noise,
            // and pure noise. The upper bound of Next is exclusive, so the + 1 lets the uncut file
            // occur.
            var bytes = (i % 4) switch
            {
                0 => valid[..random.Next(valid.Length + 1)],
                1 => Flip(valid, random),
                2 => [.. valid[..12], .. Noise(random, random.Next(64))],
                _ => Noise(random, random.Next(80)),
            };
            try
            {
                var clip = AudioClip.FromWav(bytes, "fuzz");
                Assert.InRange(clip.Channels, 1, 2);
                read++;
            }
            catch (InvalidDataException)
            {
                // Only this exception counts as a refusal; another type, such as an index out of
                // range, escapes the loop and fails the test.
                refused++;
            }
        }

        Assert.Equal(4000, read + refused);
        // Both outcomes must occur, or the run would have exercised only one side of the reader.
        Assert.True(read > 0, "some mangled files should still be readable");
        Assert.True(refused > 0, "most mangled files should be refused");
    }

    /// <summary>
    /// Writes into the array it is given and returns that same array, which must hold at least
    /// eight bytes.
    /// </summary>
    private static byte[] WithRiffSizeFixed(byte[] bytes)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>
    /// Works on a copy because the valid file is reused in later rounds. One to three writes may
    /// hit the same place or repeat the old value, so the result can still be a readable file.
    /// </summary>
    private static byte[] Flip(byte[] source, Random random)
    {
        var bytes = (byte[])source.Clone();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        }

        return bytes;
    }

    private static byte[] Noise(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }
}
