/*
 * Checks bundles whose assets are read from the file on demand instead of being held in memory.
 * The residentLimit passed to AssetBundle.Open decides which way is used: 0 forces reading from
 * disk, long.MaxValue forces holding, and 100,000 separates the small sample from the large one.
 * The tests compare both ways, damage or replace the file, and open oversized files that must be
 * refused before they are read. Each test has its own temporary folder and log sink, both released
 * in Dispose.
 */
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

/// <summary>A bundle too large to hold in memory keeps its directory and reads each asset from its file.</summary>
public sealed class BundleOnDiskTests : IDisposable
{
    private const string Large = "Assets/DadevArov/Audio/large.bytes";

    private readonly MemoryLogSink _logs = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-bundles-disk-");

    public BundleOnDiskTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _folder.Delete(recursive: true);
    }

    // Larger than a read block, so the check at opening sums it in several pieces.
    private static readonly byte[] s_large = Enumerable.Range(0, 1_300_000).Select(i => (byte)((i * 7) ^ (i >> 9))).ToArray();

    /// <summary>
    /// Writes the given bytes, or the sound large bundle when there are none, to the same path each
    /// time, so a second call in one test would overwrite the first file.
    /// </summary>
    private string WriteLarge(byte[]? file = null)
    {
        var path = Path.Combine(_folder.FullName, "audio.ab");
        File.WriteAllBytes(path, file ?? LargeFile());
        return path;
    }

    /// <summary>
    /// The usual sample entries plus one of 1,300,000 bytes, so small assets and a large one are
    /// read from the same file.
    /// </summary>
    private static byte[] LargeFile() => Writer("audio.ab").AddText(Large, s_large).ToArray(BundleWriter.GameOffset);

    [Fact]
    public void Every_asset_reads_from_the_file_as_it_does_from_memory()
    {
        var path = WriteLarge();

        // The same file opened twice, once for each way of reading; the held bundle is the
        // reference for the one on disk.
        var onDisk = AssetBundle.Open(path, BundleWriter.GameOffset, residentLimit: 0);
        var held = AssetBundle.Open(path, BundleWriter.GameOffset, residentLimit: long.MaxValue);

        Assert.Equal(held.GetAllAssetNames(), onDisk.GetAllAssetNames());
        Assert.Equal(s_large, onDisk.LoadAsset<TextAsset>(Large)!.Bytes.ToArray());
        Assert.Equal(TableBytes, onDisk.LoadAsset<TextAsset>(Table)!.Bytes.ToArray());
        Assert.Equal(held.LoadAsset<Texture>(Picture)!.Png.ToArray(), onDisk.LoadAsset<Texture>(Picture)!.Png.ToArray());
        // The same path gives a Texture or a Sprite, depending on the type asked for.
        var sprite = onDisk.LoadAsset<Sprite>(Picture)!;
        Assert.Equal(StarRect, sprite.Rect);
        Assert.Equal(held.LoadAsset<Cadence.Engine.Timeline.Chart>(Chart)!.Tracks.Count, onDisk.LoadAsset<Cadence.Engine.Timeline.Chart>(Chart)!.Tracks.Count);
        Assert.Same(onDisk.LoadAsset<TextAsset>(Table), onDisk.LoadAsset<TextAsset>(Table));
        // A load that fails returns null and logs an error, so an empty log shows that none failed
        // on the way.
        Assert.Empty(_logs.Messages(LogType.Error));
    }

    [Fact]
    public void Damage_deep_in_a_large_file_is_found_when_it_opens()
    {
        var file = LargeFile();
        // XOR with a value other than 0 always changes the byte. Its place, 100,000 bytes before
        // the end, lies far behind the header and the first block read.
        file[file.Length - 100_000] ^= 0x5A;
        var path = WriteLarge(file);

        // Open itself must throw. Found only on loading, the damage would go unseen until someone
        // asked for that asset.
        var failure = Assert.Throws<BundleFormatException>(() => AssetBundle.Open(path, BundleWriter.GameOffset, residentLimit: 0));

        Assert.Contains("is damaged", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_replaced_after_opening_is_refused_by_name_and_what_was_loaded_stays_usable()
    {
        var path = WriteLarge();
        var bundle = AssetBundle.Open(path, BundleWriter.GameOffset, residentLimit: 0);
        // Loaded before the file is replaced and held in this local, so the last line can check
        // that the bundle still returns this instance.
        var table = bundle.LoadAsset<TextAsset>(Table);

        // The new file is a valid bundle with the same names, but its large entry has lost its
        // first byte. The bundle must therefore notice the change itself, as the new file has
        // nothing wrong in it.
        File.WriteAllBytes(path, Writer("audio.ab").AddText(Large, s_large.AsSpan(1)).ToArray(BundleWriter.GameOffset));

        // After opening, a changed file is no exception for the caller: the load gives null and
        // logs one error with the full path.
        Assert.Null(bundle.LoadAsset<TextAsset>(Large));
        var error = Assert.Single(_logs.Messages(LogType.Error));
        Assert.Contains("has changed since it was opened", error, StringComparison.Ordinal);
        Assert.Contains(Path.GetFullPath(path), error, StringComparison.Ordinal);
        Assert.Same(table, bundle.LoadAsset<TextAsset>(Table));
    }

    [Fact]
    public void The_game_holds_small_bundles_and_reads_large_ones_from_disk()
    {
        var small = Path.Combine(_folder.FullName, "ui.ab");
        File.WriteAllBytes(small, GameFile());
        var large = WriteLarge();

        Assert.False(AssetBundle.Open(small, BundleWriter.GameOffset, residentLimit: 100_000).ReadsFromDisk);
        Assert.True(AssetBundle.Open(large, BundleWriter.GameOffset, residentLimit: 100_000).ReadsFromDisk);
    }
    /// <summary>A start that is a bundle's, then zeros the file system keeps as a hole: a damaged file that claims every byte for its directory.</summary>
    private string WriteHollow(string name, long length)
    {
        var path = Path.Combine(_folder.FullName, name);
        using var file = File.Create(path);
        // The 8 leading bytes and the 28 of the header. The fields not set below, the payload
        // length and the checksum, stay zero.
        var head = new byte[BundleWriter.GameOffset + 28];
        "Cadence\0CDNCBNDL"u8.CopyTo(head);
        head[16] = 1;
        // Announces everything after the header as directory. For a file of 20 << 20 bytes that is
        // 20,971,520 - 36 = 20,971,484, the number the first message expects.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(20), (uint)(length - head.Length));
        file.Write(head);
        // Extends the file to its full length without writing the bytes, so these large files cost
        // little time to make.
        file.SetLength(length);
        return path;
    }

    /// <summary>
    /// The limits are 16 MiB for a bundle's directory and 32 MiB for a whole manifest file. The
    /// test goes past them with 20 MiB and 40 MiB, so a changed limit needs new sizes and messages
    /// here.
    /// </summary>
    public static TheoryData<string, string> Hollow => new()
    {
        { "bundle", "announces 20971484 bytes of directory, and directories stay under 16777216" },
        { "manifest tables", "is 41943040 bytes long, more than the 33554432 such a file can be; it is not read" },
        { "platform manifest", "is 41943040 bytes long, more than the 33554432 such a file can be; it is not read" },
    };

    [Theory]
    [MemberData(nameof(Hollow))]
    public void A_file_claiming_more_than_its_kind_can_hold_is_refused_before_it_is_read(string kind, string expected)
    {
        var error = Assert.Throws<BundleFormatException>(() =>
        {
            // Each kind goes through its own reader. A bundle may be large as a whole, so only its
            // directory is limited, while the two manifest readers limit the length of the file.
            switch (kind)
            {
                case "bundle":
                    AssetBundle.Open(WriteHollow("songs.ab", 20 << 20), BundleWriter.GameOffset);
                    break;
                case "manifest tables":
                    ManifestTables.ReadFile(WriteHollow(ManifestTables.BundleName, 40 << 20));
                    break;
                default:
                    BundleManifest.ReadFile(WriteHollow("Android", 40 << 20));
                    break;
            }
        });

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
