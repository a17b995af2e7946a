using System.Globalization;

namespace ResourceFramework;

/// <summary>
/// One open bundle file, shared by every resource whose asset it holds and counted by its holders.
/// The bundle manager makes these; closing waits for the end of the frame after the count reaches 0.
/// </summary>
public abstract class ABundle
{
    private protected ABundle()
    {
        unloadNode = new LinkedListNode<ABundle>(this);
    }

    /// <summary>The engine's open bundle, or none before it is open and after it is closed.</summary>
    internal IBundleFile? assetBundle { get; set; }

    public bool isStreamedSceneAssetBundle { get; internal set; }

    /// <summary>The bundle's name, as the file-location function takes it.</summary>
    public string url { get; internal set; } = "";

    /// <summary>Number of holders: resources and bundles that need this one.</summary>
    public int reference { get; internal set; }

    /// <summary>Open and usable.</summary>
    public bool done { get; internal set; }

    /// <summary>The bundles this one needs, opened before it; none when it needs none.</summary>
    public ABundle[]? dependencies { get; internal set; }

    /// <summary>The bundle's place in the manager's closing queue; kept here so requeueing costs nothing.</summary>
    internal LinkedListNode<ABundle> unloadNode { get; }

    internal abstract void Load();

    internal abstract void UnLoad();

    internal abstract IAssetLoadRequest LoadAssetAsync(string name, Type type);

    internal abstract object? LoadAsset(string name, Type type);

    internal void AddReference() => ++reference;

    internal void ReduceReference()
    {
        --reference;
        if (reference < 0)
        {
            throw new ResourceException(string.Format(CultureInfo.InvariantCulture, "{0}.{1}() less than 0,{2}:{3}.", GetType().FullName, nameof(ReduceReference), "url", url));
        }
    }
}

/// <summary>A bundle that is opened in the background and polled by the manager until it is open.</summary>
public abstract class ABundleAsync : ABundle
{
    private protected ABundleAsync()
    {
    }

    /// <summary>One poll: true once the bundle is open (or its open has failed).</summary>
    internal abstract bool Update();
}
