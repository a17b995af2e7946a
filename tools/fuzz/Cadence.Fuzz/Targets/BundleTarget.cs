using Cadence.Engine.Bundles;
using Cadence.Game.Assets;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// A bundle file as the game opens it (its data after the game's leading bytes), then every entry
/// loaded as its own type, as a screen asking for each asset would: the directory and each entry's
/// decoder (layouts, pictures, sprites, controllers, charts, audio, texts, the bundle manifest).
/// Entries that fail are logged and left out by the bundle; only other failures escape.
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
        var bundle = AssetBundle.Read(input.ToArray(), "fuzz.ab", BundleWriter.GameOffset);
        _ = bundle.LoadAllAssets();
        foreach (var name in bundle.GetAllAssetNames())
        {
            _ = bundle.LoadAsset(name, typeof(TextAsset));
        }

        bundle.Unload(true);
    }

    public override bool IsRefusal(Exception exception) => exception is BundleFormatException;
}
