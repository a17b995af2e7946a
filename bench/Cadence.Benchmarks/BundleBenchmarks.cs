using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Cadence.Engine.Bundles;
using Cadence.Engine.Resources;

namespace Cadence.Benchmarks;

/// <summary>
/// Opening a bundle of 60 pictures of 4 KiB each (directory, checksum, then every sprite with its
/// texture), and reading and writing manifest tables of 5000 asset paths in 50 bundles with 1000
/// dependency records: what the game pays once per bundle and once at start-up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BundleBenchmarks
{
    private const int Pictures = 60;
    private const int Paths = 5000;

    private byte[] _bundle = null!;
    private byte[] _resource = null!;
    private byte[] _bundleTable = null!;
    private byte[] _dependency = null!;
    private ManifestTables _tables = null!;
    private string[] _names = null!;

    [GlobalSetup]
    public void Setup()
    {
        var writer = new BundleWriter("ui.ab");
        _names = new string[Pictures];
        for (var i = 0; i < Pictures; i++)
        {
            _names[i] = $"Assets/DadevArov/Sprites/UI/picture{i}.png";
            writer.AddTexture(_names[i], FakePng(64, 64, 4096)).AddSprite(_names[i], _names[i]);
        }

        _bundle = writer.ToArray(BundleWriter.GameOffset);

        var paths = Enumerable.Range(0, Paths).Select(i => $"Assets/DadevArov/Sprites/Folder{i % 50}/asset_{i}.png").ToArray();
        _tables = new ManifestTables(
            paths,
            Enumerable.Range(0, 50).Select(b => new ManifestBundleRecord($"folder{b}.ab", [.. paths.Where((_, i) => i % 50 == b)])),
            Enumerable.Range(0, 1000).Select(i => new ManifestDependencyRecord(paths[i * 5], [paths[(i * 5) + 1], paths[(i * 5) + 2]])));
        _resource = _tables.WriteResourceTable();
        _bundleTable = _tables.WriteBundleTable();
        _dependency = _tables.WriteDependencyTable();
    }

    [Benchmark]
    public AssetBundle OpenBundle() => AssetBundle.Read(_bundle, "ui.ab", BundleWriter.GameOffset);

    [Benchmark]
    public Sprite? OpenBundleAndLoadEverySprite()
    {
        var bundle = AssetBundle.Read(_bundle, "ui.ab", BundleWriter.GameOffset);
        Sprite? last = null;
        foreach (var name in _names)
        {
            last = bundle.LoadAsset<Sprite>(name);
        }

        return last;
    }

    [Benchmark]
    public ManifestTables ReadTables() => ManifestTables.Read(_resource, _bundleTable, _dependency);

    [Benchmark]
    public int WriteTables() => _tables.WriteResourceTable().Length + _tables.WriteBundleTable().Length + _tables.WriteDependencyTable().Length;

    /// <summary>A PNG signature and header chunk followed by filler: all a texture entry reads before the window decodes it.</summary>
    private static byte[] FakePng(int width, int height, int length)
    {
        var png = new byte[length];
        ReadOnlySpan<byte> start = [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        start.CopyTo(png);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        for (var i = 24; i < png.Length; i++)
        {
            png[i] = (byte)(i * 31);
        }

        return png;
    }
}
