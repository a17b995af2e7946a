using BenchmarkDotNet.Attributes;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;

namespace Cadence.Benchmarks;

/// <summary>
/// A shipped song decoded whole, as the build packs it into the audio bundle: the time a song takes
/// to be ready, and what the decoding allocates. The clip's own samples are printed at setup, so the
/// garbage is the allocated bytes less them.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShippedSongDecodeBenchmarks
{
    private byte[] _file = [];

    /// <summary>The longest song, and the one the play measurements use.</summary>
    [Params("music1", "music10")]
    public string Song { get; set; } = "music10";

    [GlobalSetup]
    public void Setup()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "AssetBundle", "Android", "audio.ab");
        var bundle = File.ReadAllBytes(path);
        var contents = BundleReader.Read(bundle, BundleWriter.GameOffset, path);
        var name = $"Assets/DadevArov/Audio/{Song}.opus";
        var entry = contents.Entries.FirstOrDefault(e => e.Name == name)
            ?? throw new InvalidOperationException($"{path} has no {name}; build the game first.");
        _file = contents.PayloadOf(entry).ToArray();
        var header = CompressedAudio.Check(_file, name);
        Console.WriteLine($"// {Song}: {header.PacketCount} packets, {header.FrameCount} frames; its samples take {(long)header.FrameCount * header.Channels * sizeof(float)} bytes");
    }

    [Benchmark(Description = "decode a shipped song")]
    public AudioClip Decode() => CompressedAudio.DecodeNow(_file, Song);
}
