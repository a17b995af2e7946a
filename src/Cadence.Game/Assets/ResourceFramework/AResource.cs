using System.Globalization;
using System.Numerics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// The shared object behind one asset path: it opens the asset's bundle, loads the asset, hands it
/// out and closes what it opened when the resource manager frees it. A routine may yield it to wait
/// until it is loaded.
/// </summary>
public abstract class AResource : IResource, IYieldCondition
{
    private object? m_Asset;

    private protected AResource()
    {
        unloadNode = new LinkedListNode<AResource>(this);
    }

    public string url { get; internal set; } = "";

    /// <summary>The loaded asset, or none.</summary>
    public virtual object? asset
    {
        get => m_Asset;
        internal set => m_Asset = value;
    }

    /// <summary>The bundle that holds the asset, while the resource is in use.</summary>
    public ABundle? bundle { get; internal set; }

    /// <summary>The resources this one needs, each holding one reference on behalf of this one.</summary>
    public AResource[]? dependencies { get; internal set; }

    public int reference { get; internal set; }

    /// <summary>The asset is loaded (in editor mode: the resource is ready).</summary>
    public bool done { get; internal set; }

    public ResourceAwaiter? awaiter { get; internal set; }

    /// <summary>Callbacks waiting for the load, run in the order added.</summary>
    public Action<IResource>? finishedCallback { get; internal set; }

    /// <summary>A routine that yields this resource waits while it is loading.</summary>
    public bool keepWaiting => !done;

    bool IYieldCondition.KeepWaiting => keepWaiting;

    /// <summary>The asset as stored, without finishing a background load.</summary>
    private protected object? storedAsset
    {
        get => m_Asset;
        set => m_Asset = value;
    }

    /// <summary>The resource's place in the manager's release queue; kept here so requeueing costs nothing.</summary>
    internal LinkedListNode<AResource> unloadNode { get; }

    internal abstract void Load();

    internal abstract void UnLoad();

    internal abstract void LoadAsset();

    public virtual T? GetAsset<T>()
        where T : class => GetTypedAsset(typeof(T)) as T;

    /// <summary>The asset as an instance of <paramref name="type"/>, or none; what <see cref="GetAsset{T}"/> and layouts' asset references use.</summary>
    internal abstract object? GetTypedAsset(Type type);

    public object? GetAsset() => asset;

    internal void AddReference() => ++reference;

    internal void ReduceReference()
    {
        --reference;
        if (reference < 0)
        {
            throw new ResourceException(string.Format(CultureInfo.InvariantCulture, "{0}.{1}() less than 0,{2}:{3}.", GetType().FullName, nameof(ReduceReference), "url", url));
        }
    }

    /// <summary>Finishes a background load now, the resources it needs first.</summary>
    public void FreshAsyncAsset()
    {
        if (done)
        {
            return;
        }

        if (dependencies != null)
        {
            foreach (var dependency in dependencies)
            {
                dependency.FreshAsyncAsset();
            }
        }

        if (this is AResourceAsync)
        {
            LoadAsset();
        }
    }

    public Node? Instantiate() => Make(null, false, false, null);

    public Node? Instantiate(bool autoUnload) => Make(null, false, autoUnload, null);

    public Node? Instantiate(Vector3 position, Vector3 eulerAngles) => Make(null, false, false, (position, eulerAngles));

    public Node? Instantiate(Vector3 position, Vector3 eulerAngles, bool autoUnload) => Make(null, false, autoUnload, (position, eulerAngles));

    public Node? Instantiate(Node? parent, bool instantiateInWorldSpace) => Make(parent, instantiateInWorldSpace, false, null);

    public Node? Instantiate(Node? parent, bool instantiateInWorldSpace, bool autoUnload) => Make(parent, instantiateInWorldSpace, autoUnload, null);

    public override string ToString() => $"{GetType().Name} {url} ({reference})";

    /// <summary>Runs and clears the waiting callbacks; cleared first, so a callback may add a new one.</summary>
    private protected void CallFinishedCallback()
    {
        var callbacks = finishedCallback;
        if (callbacks != null)
        {
            finishedCallback = null;
            callbacks(this);
        }
    }

    /// <summary>Typed access for the bundle kinds: a picture asked for as a sprite is read again from the bundle as one and kept.</summary>
    private protected object? GetBundleAssetAs(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var current = asset;
        if (type == typeof(Sprite) && current is not Sprite && bundle != null)
        {
            EngineAssets.Release(current);
            current = bundle.LoadAsset(url, typeof(Sprite));
            storedAsset = current;
        }

        return type.IsInstanceOfType(current) ? current : null;
    }

    private Node? Make(Node? parent, bool worldSpace, bool autoUnload, (Vector3 Position, Vector3 EulerAngles)? placement)
    {
        if (asset is not ILayout layout)
        {
            return null;
        }

        Node node;
        if (parent != null && worldSpace)
        {
            node = layout.Instantiate(null);
            node.SetParent(parent, worldPositionStays: true);
        }
        else
        {
            node = layout.Instantiate(parent);
        }

        if (placement is { } place)
        {
            node.Position = place.Position;
            node.EulerAngles = place.EulerAngles;
        }

        if (autoUnload)
        {
            node.AddComponent<AutoUnload>().resource = this;
        }

        return node;
    }
}

/// <summary>A resource whose asset loads in the background, polled by the manager each frame.</summary>
public abstract class AResourceAsync : AResource
{
    private protected AResourceAsync()
    {
    }

    /// <summary>One poll: true once the asset is loaded.</summary>
    internal abstract bool Update();

    internal abstract void LoadAssetAsync();
}
