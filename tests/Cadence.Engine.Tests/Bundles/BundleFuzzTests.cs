/*
 * Feeds thousands of generated byte arrays to the bundle, manifest and table readers and fails on
 * any exception but the format error expected of each. Inputs and TableInputs produce the bytes
 * lazily, Feed runs a reader on each and counts the outcomes, and Report prints the counts. The
 * random sources have fixed seeds, so a run repeats the same inputs as long as the order of draws
 * stays the same. Log.Filter is static and is changed for the length of each test, then put back
 * by Dispose.
 */
using System.Buffers.Binary;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Xunit.Abstractions;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

/// <summary>
/// Random, cut and damaged bytes fed to every reader: each input must end in a value or in the
/// reader's own format error, never another exception. The work per input is bounded by its
/// length, since every count is checked against the bytes left before it is looped over, and no
/// input here is longer than a few kilobytes.
/// </summary>
public sealed class BundleFuzzTests : IDisposable
{
    private const int RandomInputs = 2000;
    private const int MaxRandomLength = 700;
    private readonly ITestOutputHelper _output;
    private readonly LogType _filter;

    public BundleFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        // Must be saved before the filter is changed below, or Dispose would restore the wrong
        // value.
        _filter = Log.Filter;

        // Every refused asset is logged; thousands of them would only bury the test's own output.
        Log.Filter = LogType.Exception;
    }

    public void Dispose() => Log.Filter = _filter;

    [Fact]
    public void The_bundle_reader_ends_every_input_in_a_bundle_or_a_format_error()
    {
        var valid = GameFile();
        var random = new RandomSource(20240611);

        // Loading is part of the fuzzed step, since a bundle can open and still hold an entry that
        // does not decode. Each name is then also asked for as a TextAsset, whatever its kind,
        // which exercises a request for the wrong type.
        var outcome = Feed(Inputs(valid, BundleWriter.GameOffset, random), bytes =>
        {
            var bundle = AssetBundle.Read(bytes, "fuzz.ab", BundleWriter.GameOffset);
            bundle.LoadAllAssets();
            foreach (var name in bundle.GetAllAssetNames())
            {
                bundle.LoadAsset(name, typeof(TextAsset));
            }
        });

        Report("bundle reader", outcome);
    }

    [Fact]
    public void The_manifest_bundle_reader_ends_every_input_in_a_manifest_or_a_format_error()
    {
        var valid = Manifest().ToBundleFile("Android");
        var random = new RandomSource(1789);
        // Select is lazy and draws from the same random source as Inputs, so these payloads are
        // made only when the second Feed below walks them. Swapping the two Feed calls would
        // change the bytes both receive.
        var payloads = Enumerable.Range(0, RandomInputs).Select(_ =>
        {
            var payload = RandomBytes(random, MaxRandomLength);
            // Sets the leading version field to 1, low byte first, so that the rest of the payload
            // is parsed instead of being refused for its version. Payloads of 0 or 1 bytes stay as
            // they are.
            if (payload.Length >= 2)
            {
                payload[0] = 1;
                payload[1] = 0;
            }

            return ("random payload", payload);
        });

        var files = Feed(Inputs(valid, 0, random), bytes => BundleManifest.FromBundle(AssetBundle.Read(bytes, "Android")));
        // Goes to the payload parser directly, with no bundle header or checksum in front to stop
        // random bytes early.
        var direct = Feed(payloads, bytes => BundleManifest.Parse(bytes, "fuzz"));

        Report("manifest bundle reader", files);
        Report("manifest payload reader", direct);
    }

    [Fact]
    public void The_table_reader_ends_every_input_in_tables_or_a_table_error()
    {
        var paths = Enumerable.Range(0, 40).Select(i => $"Assets/DadevArov/Sprites/UI/p{i}.png").ToList();
        // Sprites 0 to 24 lie in a.ab and 25 to 39 in b.ab. Sprite 3 depends on 1 and 30, so one
        // dependency crosses bundles, and sprite 30 has a record with an empty list.
        var tables = new ManifestTables(
            paths,
            [new ManifestBundleRecord("a.ab", paths[..25]), new ManifestBundleRecord("b.ab", paths[25..])],
            [new ManifestDependencyRecord(paths[3], [paths[1], paths[30]]), new ManifestDependencyRecord(paths[30], []), new ManifestDependencyRecord(paths[7], [paths[8]])]);
        byte[][] valid = [tables.WriteResourceTable(), tables.WriteBundleTable(), tables.WriteDependencyTable()];
        var random = new RandomSource(42);
        var total = (Values: 0, Errors: 0);

        for (var table = 0; table < valid.Length; table++)
        {
            // A for loop has one variable for all its passes, so the lambda captures this copy,
            // which stays fixed.
            var which = table;
            // Only one of the three tables is replaced at a time. The other two stay valid, so the
            // reader also meets tables that are well formed but disagree with each other.
            var outcome = Feed(
                TableInputs(valid[which], random),
                bytes => ManifestTables.Read(which == 0 ? bytes : valid[0], which == 1 ? bytes : valid[1], which == 2 ? bytes : valid[2]),
                expected: typeof(ManifestTableException));
            total = (total.Values + outcome.Values, total.Errors + outcome.Errors);
        }

        Report("table reader", total);
    }

    /// <summary>
    /// Runs the reader on each input and returns how many ended in a value and how many in the
    /// expected error, BundleFormatException unless another type is given. It walks the whole
    /// sequence before it returns, and any other exception fails the test.
    /// </summary>
    private static (int Values, int Errors) Feed(IEnumerable<(string Kind, byte[] Bytes)> inputs, Action<byte[]> read, Type? expected = null)
    {
        expected ??= typeof(BundleFormatException);
        var values = 0;
        var errors = 0;
        var index = 0;
        foreach (var (kind, bytes) in inputs)
        {
            try
            {
                read(bytes);
                values++;
            }
            catch (Exception exception) when (expected.IsInstanceOfType(exception))
            {
                // A refusal counts only if it says something; a blank message fails the test from
                // inside this handler.
                Assert.False(string.IsNullOrWhiteSpace(exception.Message));
                errors++;
            }
            catch (Exception exception)
            {
                // Prints the whole input in hex, so a failing case can be replayed without running
                // the generator.
                Assert.Fail($"Input {index} ({kind}, {bytes.Length} bytes: {Convert.ToHexString(bytes)}) ended in {exception}");
            }

            index++;
        }

        return (values, errors);
    }

    /// <summary>Random bytes, random bodies behind a sound header, every cut of a valid file, and every byte of it damaged, with and without a fixed-up checksum.</summary>
    private static IEnumerable<(string, byte[])> Inputs(byte[] valid, int offset, RandomSource random)
    {
        for (var i = 0; i < RandomInputs; i++)
        {
            yield return ("random bytes", RandomBytes(random, MaxRandomLength));
        }

        for (var i = 0; i < RandomInputs; i++)
        {
            var body = RandomBytes(random, MaxRandomLength);
            // Splits the body at a random point into directory and payload. With a body of 100
            // bytes and a directory of 30, the header announces 30 and 70, so the two lengths
            // always add up to what is there.
            var directory = random.Range(0, body.Length + 1);
            var file = new byte[offset + BundleFormat.HeaderLength + body.Length];
            // Takes the leading bytes, the signature and the version from the valid file, the
            // first 12 bytes of the header; the two lengths and the checksum are written
            // separately.
            valid.AsSpan(0, offset + 12).CopyTo(file);
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(offset + 12), (uint)directory);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(offset + 16), (ulong)(body.Length - directory));
            body.CopyTo(file, offset + BundleFormat.HeaderLength);
            // The checksum covers the body, so the file can be resealed only after the body is in
            // place.
            yield return ("random body behind a sound header", Reseal(file, offset));
        }

        // Runs from the empty file to one byte short of the whole, so the undamaged file itself is
        // not among the cuts.
        for (var length = 0; length < valid.Length; length++)
        {
            yield return ("cut", valid[..length]);
        }

        for (var at = 0; at < valid.Length; at++)
        {
            var damaged = (byte[])valid.Clone();
            // XOR with a value of at least 1 always changes the byte; 0 would yield the valid file
            // again.
            damaged[at] ^= (byte)random.Range(1, 256);
            yield return ("one byte damaged", damaged);
            // The checksum covers only what follows the header. Resealing after damage before that
            // point would repeat the same input, or undo the damage if it hit the checksum itself.
            // Past it, a matching checksum lets the damage reach the parsing behind the check.
            if (at >= offset + BundleFormat.HeaderLength)
            {
                // Reseal writes into the array it is given, so it gets a copy and the array
                // already yielded stays unchanged.
                yield return ("one byte damaged, checksum fixed up", Reseal((byte[])damaged.Clone(), offset));
            }
        }
    }

    /// <summary>
    /// The tables get no resealing here; their cuts and damaged bytes go to the reader as they are.
    /// </summary>
    private static IEnumerable<(string, byte[])> TableInputs(byte[] valid, RandomSource random)
    {
        for (var i = 0; i < RandomInputs; i++)
        {
            var bytes = RandomBytes(random, MaxRandomLength);
            if (bytes.Length >= 2 && i % 2 == 0)
            {
                // Small counts get past the first check and into the records.
                bytes[0] = (byte)random.Range(0, 50);
                bytes[1] = 0;
            }

            yield return ("random bytes", bytes);
        }

        for (var length = 0; length < valid.Length; length++)
        {
            yield return ("cut", valid[..length]);
        }

        for (var at = 0; at < valid.Length; at++)
        {
            var damaged = (byte[])valid.Clone();
            damaged[at] ^= (byte)random.Range(1, 256);
            yield return ("one byte damaged", damaged);
        }
    }

    private static byte[] RandomBytes(RandomSource random, int maxLength)
    {
        var bytes = new byte[random.Range(0, maxLength + 1)];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)random.Range(0, 256);
        }

        return bytes;
    }

    /// <summary>
    /// Writes the checksum of everything after the header into the header at byte 24, counted from
    /// the offset. It changes the given array and returns that same array, and needs at least a
    /// full header behind the offset.
    /// </summary>
    private static byte[] Reseal(byte[] file, int offset)
    {
        var data = file.AsSpan(offset);
        BinaryPrimitives.WriteUInt32LittleEndian(data[24..], BundleFormat.Checksum(data[BundleFormat.HeaderLength..]));
        return file;
    }

    /// <summary>
    /// Asserts nothing: by now Feed has passed every input, and the counts only show how many got
    /// through to a value.
    /// </summary>
    private void Report(string reader, (int Values, int Errors) outcome) =>
        _output.WriteLine($"{reader}: {outcome.Values + outcome.Errors} inputs, {outcome.Values} read, {outcome.Errors} refused with a format error");
}
