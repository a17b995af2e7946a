/*
 * Feeds thousands of damaged files to the compressed and WAV readers and accepts just two
 * outcomes, a clip or an InvalidDataException. Each test encodes one valid file, then for every
 * input calls Damage, which copies it and applies one to three edits through Apply. The tests
 * count clips and errors and write the totals to the test output. The log filter is shared by the
 * whole process, so it is raised for the test and put back in Dispose.
 */
using System.Buffers.Binary;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Cadence.Engine.Tests.Audio;

/// <summary>
/// Seeded damage to valid audio files: each must decode to a clip or fail with an
/// <see cref="InvalidDataException"/> naming the clip, never with another exception. Decoding is
/// bounded by the file's length, so no input can hang a reader.
/// </summary>
public sealed class AudioFuzzTests : IDisposable
{
    private const int Inputs = 3000;
    private const string Name = "Assets/Songs/fuzz.opus";

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the filter from before
    /// the test changed it.
    /// </summary>
    private readonly LogType _filter = Log.Filter;

    public AudioFuzzTests(ITestOutputHelper output)
    {
        _output = output;

        // Packets that fail to decode are logged; thousands of them would bury the test's output.
        Log.Filter = LogType.Exception;
    }

    public void Dispose() => Log.Filter = _filter;

    /// <summary>
    /// "mixed" is left out because it is no edit of its own: Damage draws one of these for each
    /// edit. A new kind needs its own case in Apply, whose default branch edits packet lengths.
    /// </summary>
    private static readonly string[] s_damages = ["byte flips", "cuts", "insertions", "header fields", "packet lengths"];

    public static TheoryData<string> Damages => [.. s_damages, "mixed"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_compressed_file_decodes_or_fails_with_a_data_error(string damage)
    {
        var valid = CompressedAudio.Encode(TestSignals.MusicLike(4_800, 2), 48_000, 2);
        var random = new Random(HashCode.Combine(damage.Length, damage[0], 20261226));
        var (clips, errors) = (0, 0);
        for (var i = 0; i < Inputs; i++)
        {
            var bytes = Damage(damage, valid, random);
            try
            {
                var clip = CompressedAudio.DecodeNow(bytes, Name);
                // Samples are interleaved, so a decoded clip must hold exactly one value per frame
                // and channel, even when the damage changed the header.
                Assert.Equal(clip.FrameCount * clip.Channels, clip.Samples.Length);
                clips++;
            }
            catch (InvalidDataException error)
            {
                Assert.StartsWith($"Audio clip '{Name}' cannot be read as compressed audio: ", error.Message, StringComparison.Ordinal);
                errors++;
            }
            catch (Exception other) when (other is not Xunit.Sdk.XunitException)
            {
                // The message carries the whole input as hex, so the failing file can be rebuilt
                // from the test's output. Failures of xunit's own assertions are let past the
                // filter above and keep their own message.
                Assert.Fail($"{damage}: {other} for the file {Convert.ToHexString(bytes)}");
            }
        }

        _output.WriteLine($"{damage}: {Inputs} files, {clips} decoded, {errors} refused");
        // Guards the test itself: if no file were refused, the damage would not be reaching
        // anything the reader checks.
        Assert.True(errors > 0);
    }

    [Fact]
    public void A_damaged_wav_file_reads_or_fails_with_a_data_error()
    {
        // The samples climb in steps of 97 and, in unchecked arithmetic, wrap to negative values
        // from i = 338, where 32786 no longer fits a short.
        var valid = WavBytes.Simple16([.. Enumerable.Range(0, 400).Select(i => (short)(i * 97))]);
        var random = new Random(1226);
        var (clips, errors) = (0, 0);
        for (var i = 0; i < Inputs; i++)
        {
            // The edits know nothing of WAV. The header offsets and the packet walk from byte 28
            // simply strike whatever bytes lie there.
            var bytes = Damage("mixed", valid, random);
            try
            {
                _ = AudioFile.Read(bytes, "fuzz.wav");
                clips++;
            }
            catch (InvalidDataException)
            {
                errors++;
            }
            catch (Exception other) when (other is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{other} for the file {Convert.ToHexString(bytes)}");
            }
        }

        _output.WriteLine($"wav: {Inputs} files, {clips} read, {errors} refused");
        Assert.True(errors > 0);
    }

    private static byte[] Damage(string damage, byte[] valid, Random random)
    {
        // Works on a copy, so the valid file stays intact for the next input. Edits build on each
        // other: after a cut, the next one sees the shorter file.
        var bytes = new List<byte>(valid);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            var kind = damage == "mixed" ? s_damages[random.Next(s_damages.Length)] : damage;
            Apply(kind, bytes, random);
        }

        return [.. bytes];
    }

    private static void Apply(string kind, List<byte> bytes, Random random)
    {
        // An earlier cut from position 0 to the end can leave nothing, and then there is no byte
        // to index.
        if (bytes.Count == 0)
        {
            return;
        }

        var at = random.Next(bytes.Count);
        switch (kind)
        {
            case "byte flips":
                // The mask is 1 to 255 and never 0, so the byte is certain to change.
                bytes[at] ^= (byte)random.Next(1, 256);
                break;
            case "cuts":
                // Half of the cuts drop everything from this point, like an unfinished download,
                // and the others take 1 to 39 bytes out of the middle. Since the position is below
                // the count, at least one byte goes.
                bytes.RemoveRange(at, random.Next(2) == 0 ? bytes.Count - at : Math.Min(random.Next(1, 40), bytes.Count - at));
                break;
            case "insertions":
                bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                break;
            case "header fields":
                // Any of the header's numbers set to an edge value or a random one.
                int[] fields = [8, 10, 11, 12, 16, 20, 22, 24];
                var field = fields[random.Next(fields.Length)];
                uint[] values = [0, 1, 2, 0xFF, 0xFFFF, 0x7FFFFFFF, 0xFFFFFFFF, (uint)random.Next()];
                var value = values[random.Next(values.Length)];
                // Offsets 10 and 11 are one byte wide, 8, 20 and 22 two, and the rest four. The
                // value is written lowest byte first and cut to that width, so 0x7FFFFFFF in a
                // two-byte field becomes 0xFFFF. Fields beyond the end of a shortened file are
                // written in part or not at all.
                var width = field is 10 or 11 ? 1 : field is 8 or 20 or 22 ? 2 : 4;
                for (var b = 0; b < width && field + b < bytes.Count; b++)
                {
                    bytes[field + b] = (byte)(value >> (8 * b));
                }

                break;
            default:
                // A packet's length prefix, found by walking the packets as the reader does.
                var lengths = new List<int>();
                // Each packet is a two-byte length, low byte first, followed by that many bytes: a
                // length of 100 at position 28 puts the next prefix at 130. Every step moves on by
                // at least 2, so the walk ends even on damaged lengths.
                for (var position = 28; position + 2 <= bytes.Count; position += 2 + (bytes[position] | (bytes[position + 1] << 8)))
                {
                    lengths.Add(position);
                }

                // With fewer than 30 bytes there is no complete prefix, and this edit leaves the
                // file as it is.
                if (lengths.Count > 0)
                {
                    var prefix = lengths[random.Next(lengths.Count)];
                    Span<byte> length = stackalloc byte[2];
                    ushort[] choices = [0, 1, 1275, 1276, 0xFFFF, (ushort)random.Next(0x10000)];
                    BinaryPrimitives.WriteUInt16LittleEndian(length, choices[random.Next(choices.Length)]);
                    (bytes[prefix], bytes[prefix + 1]) = (length[0], length[1]);
                }

                break;
        }
    }
}
