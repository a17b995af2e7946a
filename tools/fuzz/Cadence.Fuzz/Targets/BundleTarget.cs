using Cadence.Engine.Bundles;
using Cadence.Game.Assets;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// A bundle file as the game opens it (its data after the game's leading bytes), then every entry
/// loaded as its own type, as a screen asking for each asset would: the directory and each entry's
/// decoder (layouts, pictures, sprites, controllers, charts, audio, texts, the bundle manifest).
/// Entries that fail are logged and left out by the bundle; only other failures escape.
/// The header's checksum is set to what the mutated bytes sum to before reading: otherwise nearly
/// every mutation would end at the checksum test, and the directory and the decoders behind it
/// would go unfuzzed. A wrong checksum is refused there in any case, and the engine's tests show it.
/// </summary>
internal sealed class BundleTarget : FuzzTarget
{
    public BundleTarget()
    {
        AssetBundle.DefaultComponents = GameComponents.Registry;
    }

    public override string Name => "bundle";

    public override string Description => "a bundle file read by AssetBundle.Read at the game's offset, then LoadAllAssets";

    public override void Run(ReadOnlySpan<byte> input)
    {
        var file = input.ToArray();
        FixChecksum(file);
        var bundle = AssetBundle.Read(file, "fuzz.ab", BundleWriter.GameOffset);
        _ = bundle.LoadAllAssets();
        foreach (var name in bundle.GetAllAssetNames())
        {
            _ = bundle.LoadAsset(name, typeof(TextAsset));
        }

        bundle.Unload(true);
    }

    public override bool IsRefusal(Exception exception) => exception is BundleFormatException;

    // Header after the leading bytes: magic (8) | version u16 | reserved u16 | directory length u32 |
    // payload length u64 | CRC-32C u32 of everything after the header.
    private const int HeaderLength = 28;
    private const int ChecksumAt = 24;

    private static void FixChecksum(byte[] file)
    {
        var header = BundleWriter.GameOffset;
        if (file.Length < header + HeaderLength)
        {
            return;
        }

        var crc = 0xFFFFFFFFu;
        foreach (var b in file.AsSpan(header + HeaderLength))
        {
            crc = System.Numerics.BitOperations.Crc32C(crc, b);
        }

        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(header + ChecksumAt), ~crc);
    }
}
