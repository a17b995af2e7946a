using System.Collections;

namespace Cadence.Engine.Scenes;

/// <summary>
/// A behaviour attached to a node. The engine calls, in order: <see cref="Awake"/> once when the
/// component first finds its node active, <see cref="OnEnable"/> each time it becomes enabled and
/// active, <see cref="Start"/> once before its first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while enabled and active, <see cref="OnDisable"/> when it
/// stops being so, and <see cref="OnDestroy"/> once when destroyed.
/// </summary>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>Whether the component is attached (it always is, once created through a node).</summary>
    public bool IsAttached => _node is not null;

    public string Name => Node.Name;

    /// <summary>Whether the component wants its per-frame steps; the node must be active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            _node?.Scene.Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _node is { ActiveInHierarchy: true } && !IsDestroying;

    /// <summary>Whether the component has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether a destroy has been asked for, by this component or its node.</summary>
    public bool IsDestroying => _destroyRequested || (_node?.IsDestroying ?? false);

    private bool _destroyRequested;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledNotified { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal bool PendingStart { get; set; }

    internal void Attach(Node node) => _node = node;

    internal void MarkDestroyRequested() => _destroyRequested = true;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _destroyRequested = true;
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (_node is null || IsDestroyed)
        {
            return;
        }

        _node.Scene.Runtime.Lifecycle.RequestDestroy(this);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Called once, when the component first finds its node active.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the component's first per-frame step.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>The per-frame step.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>The end-of-frame step, after every update, routine, tween and timer of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when the window gains or loses focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when the game is about to quit.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // The engine calls the hooks through these, so that every component overrides them as protected.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a step-wise routine hosted by this component. It runs at once up to its first
    /// <c>yield</c>, then once per frame in the routine stage; it stops when it ends, when it is
    /// stopped, or when this component's node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{_node?.Name}' cannot start a routine while it is inactive.");
        }

        return Node.Scene.Runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine hosted by this component.</summary>
    public void StopAllRoutines() => _node?.Scene.Runtime.Routines.StopAll(this);

    public override string ToString() => _node is null ? GetType().Name : $"{_node.Name} ({GetType().Name})";
}
