using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

/// <summary>
/// The game's scene with the panel manager started on its first frame, an in-memory asset source
/// holding the test panels' layouts, a journal of every panel hook and a record of panel closes.
/// </summary>
public abstract class PanelTests : IDisposable
{
    protected const float Frame = 1f / 90f;

    private readonly GameTestHost _game = new();

    protected PanelTests()
    {
        Source = new MemoryLoaderSource();
        foreach (var type in TestPanel.All)
        {
            Source.Layouts[TestPanel.PathOf(type)] = new CodeLayout(type.Name, withCanvasGroup: type != typeof(BarePanel));
        }

        Source.Layouts[LoadingPanel.LayoutPath] = CodeLayout.LoadingOverlay();
        Loader.Source = Source;
        _game.StartGame();
        Host.Step();

        // Start-up opens the song list behind the loading overlay; these tests begin once that has played out.
        Host.RunUntil(() => !Controller.IsOpenPanel(nameof(LoadingPanel)), 1_000, "the start-up screen to settle", Frame);
        Host.Step(Frame);
        Journal = Controller.Root!.AddComponent<PanelJournal>();
        EventCenter.AddListener<PanelEventType, string>(PanelEventType.PanelClose, Closes.Add);
    }

    protected HeadlessHost Host => _game.Host;

    protected MemoryLogSink Logs => _game.Logs;

    protected MemoryLoaderSource Source { get; }

    protected PanelJournal Journal { get; }

    /// <summary>Names broadcast as closed, in order.</summary>
    protected List<string> Closes { get; } = [];

    protected static PanelController Controller => PanelController.Instance;

    /// <summary>Scaled game time now.</summary>
    protected double Now => Host.Runtime.Clock.Time;

    protected static Node Layer(PanelOrder order) => Controller.Layers[order];

    /// <summary>Steps 1/90 s frames until <paramref name="seconds"/> of game time have passed since <paramref name="start"/>.</summary>
    protected void RunTo(double start, double seconds)
    {
        while (Now - start < seconds - 1e-6)
        {
            Host.Step(Frame);
        }
    }

    /// <summary>Whether the panel's canvas group shows it: opaque, interactable and hit by the pointer.</summary>
    protected static bool IsShown(PanelBase panel) =>
        panel.canvasGroup is { Alpha: 1f, Interactable: true, BlocksRaycasts: true };

    /// <summary>Whether the panel's canvas group hides it completely.</summary>
    protected static bool IsHidden(PanelBase panel) =>
        panel.canvasGroup is { Alpha: 0f, Interactable: false, BlocksRaycasts: false };

    public void Dispose()
    {
        Loader.Source = null;
        _game.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Panel hooks as "Panel.Hook" lines, in the order they ran; kept on the UI root beside the panels.</summary>
public sealed class PanelJournal : Component
{
    public List<string> Entries { get; } = [];

    /// <summary>The hooks of one panel, without its name.</summary>
    public List<string> Of(string panelName) =>
        [.. Entries.Where(e => e.StartsWith(panelName + ".", StringComparison.Ordinal)).Select(e => e[(panelName.Length + 1)..])];
}

/// <summary>A test panel: records its hooks and takes its layout from <see cref="PathOf"/>.</summary>
public abstract class TestPanel : PanelBase
{
    public static readonly Type[] All =
    [
        typeof(PlainPanel), typeof(KeptPanel), typeof(CachedPanel), typeof(WindowPanel), typeof(DialogPanel), typeof(TipPanel),
        typeof(EffectPanel), typeof(SlowPanel), typeof(BarePanel), typeof(MissingPanel), typeof(LostSlowPanel),
    ];

    /// <summary>Arguments of every OnShow, in order.</summary>
    public List<object?[]> Shows { get; } = [];

    public static string PathOf(Type type) => "Assets/Test/" + type.Name + ".prefab";

    public override void OnInit()
    {
        Record(nameof(OnInit));
        PanelPath = PathOf(GetType());
        Configure();
    }

    public override void Inited()
    {
        base.Inited();
        Record(nameof(Inited));
    }

    public override void OnShow(object?[] para)
    {
        Shows.Add(para);
        Record(nameof(OnShow));
    }

    public override void OnShowing() => Record(nameof(OnShowing));

    public override void OnShowed() => Record(nameof(OnShowed));

    public override void OnClosing() => Record(nameof(OnClosing));

    public override void OnClosed() => Record(nameof(OnClosed));

    protected virtual void Configure()
    {
    }

    protected override void Awake() => Record(nameof(Awake));

    protected override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string hook) => Node.GetComponent<PanelJournal>()?.Entries.Add(PanelName + "." + hook);
}

public sealed class PlainPanel : TestPanel
{
}

public sealed class KeptPanel : TestPanel
{
    protected override void Configure() => cacheType = CacheType.Always;
}

public sealed class CachedPanel : TestPanel
{
    protected override void Configure() => cacheType = CacheType.Cache;
}

public sealed class WindowPanel : TestPanel
{
    protected override void Configure() => panelOrder = PanelOrder.CanvasWindows;
}

public sealed class DialogPanel : TestPanel
{
    protected override void Configure() => panelOrder = PanelOrder.CanvasWindows;
}

public sealed class TipPanel : TestPanel
{
    protected override void Configure() => panelOrder = PanelOrder.CanvasTips;
}

public sealed class EffectPanel : TestPanel
{
    protected override void Configure() => panelOrder = PanelOrder.CanvasEffect;
}

/// <summary>A screen that opens behind the loading overlay, as the main screens do.</summary>
public sealed class SlowPanel : TestPanel
{
    protected override void Configure() => isLoading = true;
}

/// <summary>A panel whose layout has no canvas group.</summary>
public sealed class BarePanel : TestPanel
{
}

/// <summary>A panel whose layout the source does not have.</summary>
public sealed class MissingPanel : TestPanel
{
    protected override void Configure() => PanelPath = "Assets/Test/Nowhere.prefab";
}

/// <summary>A loading-transition screen whose layout the source does not have.</summary>
public sealed class LostSlowPanel : TestPanel
{
    protected override void Configure()
    {
        PanelPath = "Assets/Test/Nowhere.prefab";
        isLoading = true;
    }
}
