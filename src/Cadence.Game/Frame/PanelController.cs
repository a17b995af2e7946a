using System.Collections;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>The canvas layers, back to front as the scene draws them.</summary>
public enum PanelOrder
{
    CanvasUI = 0,
    CanvasWindows = 1,
    CanvasTips = 2,
    CanvasEffect = 3,
}

/// <summary>
/// Opens the game's screens by type onto the canvas layers, remembers the open (and kept) ones by
/// name and closes them by name. Screens marked for it open behind the loading overlay in timed
/// steps. A small queue of pending panels opens them one after another. Main thread only.
/// </summary>
public sealed class PanelController : SingleTon<PanelController>
{
    /// <summary>Name of the scene's UI root node.</summary>
    public const string CanvasRootName = "CanvasRoot";

    /// <summary>How long a loading screen waits after the overlay went up before it builds its layout.</summary>
    public const float LoadingOverlaySeconds = 1f;

    /// <summary>How long a loading screen waits between building its layout and looking up its controls.</summary>
    public const float LoadingBuildSeconds = 0.5f;

    /// <summary>How long a loading screen waits between looking up its controls and opening.</summary>
    public const float LoadingInitedSeconds = 0.2f;

    /// <summary>How long the overlay stays up after the loading screen opened.</summary>
    public const float LoadingShowSeconds = 0.8f;

    /// <summary>How long a loading screen stays visible after it is asked to close.</summary>
    public const float LoadingCloseDelaySeconds = 1f;

    private readonly Dictionary<string, PanelBase> panels = new(StringComparer.Ordinal);
    private readonly Dictionary<PanelOrder, Node> panelOrders = [];
    private readonly Stack<PanelItem> panelItems = new();

    // Names whose loading transition runs: they are not registered yet, so a second Open would go unnoticed.
    private readonly HashSet<string> loadingNames = new(StringComparer.Ordinal);
    private readonly BackKey backKey = new();
    private Node? root;
    private Action<string>? nextPanelListener;

    /// <summary>The layer nodes found by <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<PanelOrder, Node> Layers => panelOrders;

    /// <summary>The "CanvasRoot" node the panel behaviours are attached to; found by <see cref="Init"/>.</summary>
    public Node? Root => root;

    /// <summary>Name of the panel last opened from the queue; empty until then.</summary>
    public string defaultName { get; private set; } = "";

    /// <summary>How many panels wait in the queue.</summary>
    public int PendingCount => panelItems.Count;

    /// <summary>The behaviour that hosts the panel manager's routines: the one on the UI root, which lives as long as the game.</summary>
    internal static CanvasRootMarker RoutineHost => (Instance.root ?? Runtime.Current.Scene.FindObjectOfType<CanvasRootMarker>()?.Node)?.GetComponent<CanvasRootMarker>()
        ?? throw new InvalidOperationException($"PanelController: the scene has no \"{CanvasRootName}\" node to run the panel routines on.");

    /// <summary>Second listener of the start-up broadcast: finds the UI root and its four layers, and starts following panel closes.</summary>
    public void Init()
    {
        Log.Info("Start-up: PanelController.Init");
        var canvasRoot = Runtime.Current.Scene.FindObjectOfType<CanvasRootMarker>()?.Node
            ?? throw new InvalidOperationException($"PanelController.Init: the scene has no \"{CanvasRootName}\" node.");
        panelOrders.Clear();
        foreach (var order in Enum.GetValues<PanelOrder>())
        {
            var layer = canvasRoot.Find(order.ToString())
                ?? throw new InvalidOperationException($"PanelController.Init: \"{CanvasRootName}\" has no layer \"{order}\".");
            panelOrders[order] = layer;
        }

        root = canvasRoot;
        Runtime.Current.AddFrameStep(FrameStage.EarlyUpdate, backKey);
        if (nextPanelListener is null)
        {
            nextPanelListener = openNextPanel;
            EventCenter.AddListener(PanelEventType.PanelClose, nextPanelListener);
        }
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the panel <typeparamref name="T"/>; see <see cref="Open(Type, object[])"/>.</summary>
    public T? Open<T>(params object?[] para)
        where T : PanelBase => (T?)Open(typeof(T), para);

    /// <summary>
    /// Opens the panel whose class is named <paramref name="panelName"/>, among the component types
    /// layouts may name; screens that would otherwise import each other open one another this way.
    /// </summary>
    public PanelBase? Open(string panelName, params object?[] para)
    {
        ArgumentException.ThrowIfNullOrEmpty(panelName);
        if (!Assets.GameComponents.Registry.TryGetType(panelName, out var type))
        {
            throw new ArgumentException($"PanelController.Open: no panel is named '{panelName}'.", nameof(panelName));
        }

        return Open(type, para);
    }

    /// <summary>
    /// Opens the panel <paramref name="type"/> with the arguments <paramref name="para"/> for its
    /// OnShow. A kept panel is shown again and an open one refreshed and brought to the front; any
    /// other is built, at once or behind the loading overlay. Returns the panel's behaviour (still
    /// loading when it uses the overlay), or null when its layout could not be built.
    /// </summary>
    public PanelBase? Open(Type type, params object?[] para)
    {
        ArgumentNullException.ThrowIfNull(type);
        para ??= [];
        if (!typeof(PanelBase).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"PanelController.Open: '{type.FullName}' is not a concrete panel type.", nameof(type));
        }

        var name = PanelBase.NameOf(type);
        if (panels.TryGetValue(name, out var registered))
        {
            registered.OnShow(para);
            registered.OpenAnimation();
            registered.isCaching = false;
            return registered;
        }

        var canvasRoot = root ?? throw new InvalidOperationException("PanelController.Open: Init has not found the UI root yet.");
        var panel = (PanelBase)canvasRoot.AddComponent(type);
        panel.OnInit();
        if (panel.isLoading)
        {
            if (!loadingNames.Add(name))
            {
                Log.Warning($"PanelController: {name} is opened again while its loading transition runs; a second instance is built.");
            }

            RoutineHost.StartRoutine(LoadingTransition(panel, name, para));
            return panel;
        }

        if (!Build(panel))
        {
            return null;
        }

        panel.Inited();
        panels[name] = panel;
        panel.OnShow(para);
        panel.OpenAnimation();
        return panel;
    }

    private IEnumerator LoadingTransition(PanelBase panel, string name, object?[] para)
    {
        try
        {
            Open<LoadingPanel>();
            yield return new WaitForSeconds(LoadingOverlaySeconds);
            if (panel.IsDestroying)
            {
                yield break;
            }

            if (!Build(panel))
            {
                // Nothing will appear behind the overlay, so it must not stay up.
                Close(nameof(LoadingPanel));
                yield break;
            }

            yield return new WaitForSeconds(LoadingBuildSeconds);
            panel.Inited();
            yield return new WaitForSeconds(LoadingInitedSeconds);
            panels[name] = panel;
            panel.OnShow(para);
            panel.OpenAnimation();
        }
        finally
        {
            loadingNames.Remove(name);
        }

        yield return new WaitForSeconds(LoadingShowSeconds);
        Close(nameof(LoadingPanel));
    }

    /// <summary>Builds the panel's layout and places it on its layer; a panel whose layout cannot be built is removed again.</summary>
    private bool Build(PanelBase panel)
    {
        panel.Init();
        if (!panel.HasLayout)
        {
            Log.Error($"PanelController: {panel.PanelName} cannot open without its layout \"{panel.PanelPath}\".");
            panel.Destroy();
            return false;
        }

        var layout = panel.panelTransform;
        layout.SetParent(LayerOf(panel.panelOrder), worldPositionStays: false);

        // Panel layouts are authored to cover their layer, whatever the screen's shape.
        layout.Rect?.StretchToParent();
        return true;
    }

    private Node LayerOf(PanelOrder order) =>
        panelOrders.TryGetValue(order, out var layer)
            ? layer
            : throw new InvalidOperationException($"PanelController: there is no layer {order}; Init has not run.");

    // ---------------------------------------------------------------- closing

    /// <summary>
    /// Closes the panel registered under <paramref name="name"/>: at once, or a second later for a
    /// panel that uses the loading transition. A name that is not registered is ignored.
    /// </summary>
    public void Close(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!panels.TryGetValue(name, out var panel))
        {
            return;
        }

        if (panel.isLoading)
        {
            RoutineHost.StartRoutine(CloseLater(panel));
            return;
        }

        panel.CloseAnimation();
    }

    private static IEnumerator CloseLater(PanelBase panel)
    {
        yield return new WaitForSeconds(LoadingCloseDelaySeconds);
        if (!panel.IsDestroying)
        {
            panel.CloseAnimation();
        }
    }

    // ---------------------------------------------------------------- registry

    /// <summary>Whether a panel is registered under <paramref name="name"/>, kept panels included.</summary>
    public bool IsOpenPanel(string name) => panels.ContainsKey(name);

    /// <summary>The panel registered under <paramref name="name"/> (open or kept), or null.</summary>
    public PanelBase? GetPanel(string name) => panels.GetValueOrDefault(name);

    /// <summary>The open window drawn in front of the others, or null when no window is up.</summary>
    public PanelBase? TopWindow()
    {
        PanelBase? top = null;
        foreach (var panel in panels.Values)
        {
            if (panel is { isWindow: true, isCaching: false, IsDestroying: false } && panel.panelTransform is { ActiveInHierarchy: true } layout
                && (top is null || layout.SiblingIndex > top.panelTransform.SiblingIndex))
            {
                top = panel;
            }
        }

        return top;
    }

    /// <summary>The shown screen that covers every window (<see cref="PanelBase.CoversEveryWindow"/>), or null.</summary>
    public PanelBase? CoveringPanel()
    {
        foreach (var panel in panels.Values)
        {
            if (panel is { CoversEveryWindow: true, isCaching: false, IsDestroying: false } && panel.panelTransform is { ActiveInHierarchy: true })
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>Forgets the panel registered under <paramref name="name"/>.</summary>
    internal void Unregister(string name) => panels.Remove(name);

    // ---------------------------------------------------------------- queue

    /// <summary>Adds a pending panel to the queue.</summary>
    public void AddPanelStack(Type type, params object?[] para) => panelItems.Push(new PanelItem(type, para ?? []));

    /// <summary>Opens the most recently queued panel, if any; the rest follow, each when the one before it closes.</summary>
    public void OrderOpenPanels()
    {
        if (panelItems.TryPop(out var item))
        {
            OpenPanelItem(item);
        }
    }

    /// <summary>Listens to panel closes: when the panel opened from the queue closes, the next queued one opens.</summary>
    public void openNextPanel(string name)
    {
        if (checkNextPanel(name))
        {
            OpenPanelItem(panelItems.Pop());
        }
    }

    /// <summary>Whether <paramref name="name"/> is the panel last opened from the queue and more are waiting.</summary>
    public bool checkNextPanel(string name) => name == defaultName && panelItems.Count > 0;

    /// <summary>Opens a queued panel and remembers it as the one whose close opens the next.</summary>
    public void OpenPanelItem(PanelItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        defaultName = PanelBase.NameOf(item.panel);
        Open(item.panel, item.para);
    }
}

/// <summary>Marks the scene's UI root, so that it is found by type rather than by a name anyone may reuse.</summary>
public sealed class CanvasRootMarker : Component
{
}

/// <summary>
/// What may come up over every window without being a window: the ad controller says here whether
/// an ad is on its way, so that Esc waits for it instead of closing what it is about to cover.
/// </summary>
public sealed class ScreenCovers
{
    /// <summary>Answers whether a cover has been asked for; null while nothing can cover the screen.</summary>
    public Func<bool>? Coming { get; set; }

    public static ScreenCovers Current => GameContext.Current.Get<ScreenCovers>();

    public bool IsComing() => Coming?.Invoke() ?? false;
}

/// <summary>
/// Esc hands the top window its way out, so that a player can leave any window from the keyboard.
/// While an ad is up it covers every window, so Esc is the ad's alone.
/// </summary>
internal sealed class BackKey : IFrameStep
{
    public void Step()
    {
        if (!GameInput.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (PanelController.Instance.CoveringPanel() is { } cover)
        {
            if (cover.shownFrame < Time.FrameCount)
            {
                cover.OnBackKey();
            }

            return;
        }

        // Asked for and not on screen yet: the window under it is about to be covered.
        if (ScreenCovers.Current.IsComing())
        {
            return;
        }

        if (PanelController.Instance.TopWindow() is { } window && window.shownFrame < Time.FrameCount)
        {
            window.OnBackKey();
        }
    }
}
