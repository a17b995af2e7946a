using Cadence.Engine.Layouts;
using Cadence.Engine.Threading;

namespace Cadence.Engine.Bundles;

/// <summary>
/// An asset of an open bundle being loaded later: on the main thread at the next frame pump, or at
/// once when <see cref="Asset"/> is read first. Loading is the bundle's <see cref="AssetBundle.LoadAsset(string, Type, IAssetResolver?)"/>,
/// so a failure is logged and the asset is null.
/// </summary>
public sealed class AssetLoadRequest : BundleOperation<AssetLoadRequest>
{
    private readonly AssetBundle _bundle;
    private readonly IAssetResolver? _resolver;
    private object? _asset;

    private AssetLoadRequest(AssetBundle bundle, string name, Type type, IAssetResolver? resolver)
    {
        _bundle = bundle;
        Name = name;
        Type = type;
        _resolver = resolver;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The loaded asset, or null when it could not be loaded; read before the request is done, it loads now.</summary>
    public object? Asset
    {
        get
        {
            Deliver();
            return _asset;
        }
    }

    internal static AssetLoadRequest Start(AssetBundle bundle, string name, Type type, IAssetResolver? resolver, MainThreadDispatcher dispatcher)
    {
        var request = new AssetLoadRequest(bundle, name, type, resolver);
        dispatcher.Post(request.Deliver);
        return request;
    }

    private void Deliver()
    {
        if (IsDone)
        {
            return;
        }

        _asset = _bundle.LoadAsset(Name, Type, _resolver);
        Finish();
    }
}
