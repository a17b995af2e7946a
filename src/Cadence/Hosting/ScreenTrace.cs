using System.Globalization;
using System.Numerics;
using System.Text;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Hosting;

/// <summary>
/// Diagnostics for scripted players (<c>--trace FILE</c>): one line per event, each starting with the
/// frame number, flushed as written so that a script can follow the game while it runs.
/// <list type="bullet">
/// <item><c>open P</c> / <c>close P</c>: screen P came up or went away.</item>
/// <item><c>press X Y</c> / <c>release X Y</c>: the game saw the pointer go down or up (window pixels).</item>
/// <item><c>click P PATH</c>: the button at PATH under screen P's layout raised its click.</item>
/// <item><c>ad F up</c>, <c>ad F counted-down</c>, <c>ad F down</c>: an ad of format F (RewardVideo,
/// Interstitial) came on screen, ran its countdown out (a video's reward is earned), went away.</item>
/// <item><c>settled EndRankPanel</c>: the result screen's climb is over and its buttons answer.</item>
/// <item><c>state song=S role=R music=M</c>: the chosen song and character, and the music playing, when one of them changes.</item>
/// <item><c>layout P N</c> then N lines <c>button P PATH X Y W H hit|covered</c>: every active button of P in
/// window pixels once their places have settled, and whether a click at the centre reaches that button
/// (<c>outside</c> when the centre is off the window).</item>
/// </list>
/// Siblings that share a name are told apart by <c>#k</c>, their rank among those siblings.
/// </summary>
public sealed class ScreenTrace : IFrameStep, IDisposable
{
    /// <summary>Frames a screen's buttons must stay put before their places are written.</summary>
    public const int SettleFrames = 10;

    private readonly Runtime _runtime;
    private readonly StreamWriter _writer;
    private readonly string[] _screenNames;
    private readonly bool[] _shown;
    private readonly LayoutWatch[] _watches;
    private readonly HashSet<Button> _wired = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Graphic> _hits = [];
    private readonly StringBuilder _line = new();
    private int _screensVersion;
    private long _pointerFrame = -1;
    private (int Song, int Role, string? Music) _state = (-1, -1, "");
    private (Game.Sdk.HouseAdFormat? Format, bool CountedDown) _ad;
    private bool _resultSettled;

    private ScreenTrace(Runtime runtime, string path)
    {
        _runtime = runtime;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1 << 16), new UTF8Encoding(false), 1 << 16);
        var screens = ScreenCatalog.All;
        _screenNames = new string[screens.Count];
        for (var i = 0; i < screens.Count; i++)
        {
            _screenNames[i] = PanelBase.NameOf(screens[i]);
        }

        _shown = new bool[screens.Count];
        _watches = new LayoutWatch[screens.Count];
    }

    /// <summary>Starts tracing <paramref name="runtime"/> into a new file at <paramref name="path"/>.</summary>
    public static ScreenTrace Attach(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var trace = new ScreenTrace(runtime, path);
        runtime.AddFrameStep(FrameStage.PostLateUpdate, trace);
        return trace;
    }

    public void Dispose() => _writer.Dispose();

    void IFrameStep.Step()
    {
        TracePointer();
        TraceScreens();
        TraceAd();
        TraceResult();
        TraceState();
        for (var i = 0; i < _screenNames.Length; i++)
        {
            if (_shown[i] && PanelController.Instance.GetPanel(_screenNames[i]) is { } panel)
            {
                TraceLayout(i, panel);
            }
        }
    }

    private void TracePointer()
    {
        // Clicks are raised while the frame's input is handled, before this step: their press goes first.
        if (_pointerFrame == Engine.Time.FrameCount)
        {
            return;
        }

        _pointerFrame = Engine.Time.FrameCount;
        var events = _runtime.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp)
            {
                Begin().Append(e.Kind == InputEventKind.PointerDown ? "press " : "release ");
                AppendNumber(e.Position.X).Append(' ');
                AppendNumber(e.Position.Y);
                End();
            }
        }
    }

    private void TraceScreens()
    {
        for (var i = 0; i < _screenNames.Length; i++)
        {
            var panel = PanelController.Instance.GetPanel(_screenNames[i]);
            var shown = panel is { IsDestroying: false, HasLayout: true } && panel.panelTransform.ActiveInHierarchy;
            if (shown == _shown[i])
            {
                continue;
            }

            _shown[i] = shown;
            _screensVersion++;
            _watches[i] = default;
            Begin().Append(shown ? "open " : "close ").Append(_screenNames[i]);
            End();
        }
    }

    private void TraceAd()
    {
        var card = PanelController.Instance.CoveringPanel() as Game.Sdk.AdsCardPanel;
        (Game.Sdk.HouseAdFormat?, bool) ad = card?.Showing is { } showing ? (showing.Format, card.CountedDown) : (null, false);
        if (ad == _ad)
        {
            return;
        }

        var (was, _) = _ad;
        _ad = ad;
        if (was is { } gone && ad.Item1 != gone)
        {
            Begin().Append("ad ").Append(gone.ToString()).Append(" down");
            End();
        }

        if (ad.Item1 is not { } format)
        {
            return;
        }

        Begin().Append("ad ").Append(format.ToString()).Append(ad.Item2 ? " counted-down" : " up");
        End();
    }

    private void TraceResult()
    {
        var settled = PanelController.Instance.GetPanel(nameof(EndRankPanel)) is EndRankPanel { IsDestroying: false, IsSettled: true };
        if (settled == _resultSettled)
        {
            return;
        }

        _resultSettled = settled;
        if (settled)
        {
            Begin().Append("settled ").Append(nameof(EndRankPanel));
            End();
        }
    }

    private void TraceState()
    {
        var records = GameMainManager.Instance;
        var state = (records.chooseMusicId, records.chooseRoleId, AudioManager.Instance.GetCurrentMusic());
        if (state == _state)
        {
            return;
        }

        _state = state;
        Begin().Append("state song=").Append(state.chooseMusicId).Append(" role=").Append(state.chooseRoleId).Append(" music=").Append(state.Item3 ?? "-");
        End();
    }

    /// <summary>Writes a screen's buttons once they have stood still for a while and differ from what was last written.</summary>
    private void TraceLayout(int screen, PanelBase panel)
    {
        _buttons.Clear();
        CollectButtons(panel.panelTransform, _buttons);
        var signature = new HashCode();
        signature.Add(_screensVersion);
        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (_wired.Add(button))
            {
                var name = _screenNames[screen];
                button.Clicked += () => OnClicked(name, panel, button);
            }

            var bounds = ScreenBounds(button);
            signature.Add(button);
            signature.Add(MathF.Round(bounds.X));
            signature.Add(MathF.Round(bounds.Y));
            signature.Add(MathF.Round(bounds.Width));
            signature.Add(MathF.Round(bounds.Height));
        }

        ref var watch = ref _watches[screen];
        var hash = signature.ToHashCode();
        if (hash != watch.Current)
        {
            watch.Current = hash;
            watch.StillFrames = 0;
            return;
        }

        if (++watch.StillFrames < SettleFrames || watch.Written == hash)
        {
            return;
        }

        watch.Written = hash;
        var events = EventSystem.For(_runtime);
        Begin().Append("layout ").Append(_screenNames[screen]).Append(' ').Append(_buttons.Count);
        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var bounds = ScreenBounds(button);
            var centre = new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
            var size = _runtime.ScreenSize;
            // A button in the letterbox is not drawn there, so it is as far out of reach as one past the window's edge.
            var inside = centre.X >= 0 && centre.Y >= 0 && centre.X < size.X && centre.Y < size.Y && (CanvasOf(button.Node)?.Covers(centre) ?? true);
            var reached = false;
            if (inside)
            {
                events.Raycast(centre, _hits);
                reached = _hits.Count > 0 && EventTargets.FindHandler<IPointerClickHandler>(_hits[0].Node) == button;
            }

            _line.Append('\n');
            AppendFrame().Append("button ").Append(_screenNames[screen]).Append(' ');
            AppendPath(panel.panelTransform, button.Node).Append(' ');
            AppendNumber(bounds.X).Append(' ');
            AppendNumber(bounds.Y).Append(' ');
            AppendNumber(bounds.Width).Append(' ');
            AppendNumber(bounds.Height).Append(!inside ? " outside" : reached ? " hit" : " covered");
        }

        _hits.Clear();
        End();
    }

    private void OnClicked(string screen, PanelBase panel, Button button)
    {
        TracePointer();
        Begin().Append("click ").Append(screen).Append(' ');
        if (panel.HasLayout)
        {
            AppendPath(panel.panelTransform, button.Node);
        }

        End();
    }

    private static void CollectButtons(Node node, List<Button> into)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
        {
            into.Add(button);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectButtons(node.GetChild(i), into);
        }
    }

    /// <summary>The button's rectangle in window pixels (origin top left, y down).</summary>
    private RectF ScreenBounds(Button button)
    {
        if (button.Node.Rect is not { } rect || CanvasOf(button.Node) is not { } canvas)
        {
            return new RectF(0, 0, 0, 0);
        }

        var world = rect.WorldBounds();
        var size = _runtime.ScreenSize;
        var topLeft = canvas.WorldToScreen(new Vector2(world.X, world.YMax), size);
        var bottomRight = canvas.WorldToScreen(new Vector2(world.XMax, world.Y), size);
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    /// <summary>The outermost canvas above the node: the one fitted to the window.</summary>
    private static Canvas? CanvasOf(Node node)
    {
        Canvas? found = null;
        for (var at = node; at is not null; at = at.Parent)
        {
            found = at.GetComponent<Canvas>() ?? found;
        }

        return found;
    }

    private StringBuilder AppendPath(Node root, Node node)
    {
        if (node == root || node.Parent is not { } parent)
        {
            return _line;
        }

        if (parent != root)
        {
            AppendPath(root, parent).Append('/');
        }

        _line.Append(node.Name);
        int rank = 0, same = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling.Name == node.Name)
            {
                if (sibling == node)
                {
                    rank = same;
                }

                same++;
            }
        }

        return same > 1 ? _line.Append('#').Append(rank) : _line;
    }

    private StringBuilder Begin()
    {
        _line.Clear();
        return AppendFrame();
    }

    private StringBuilder AppendFrame() => _line.Append(Engine.Time.FrameCount).Append(' ');

    private StringBuilder AppendNumber(float value) => _line.Append(MathF.Round(value).ToString(CultureInfo.InvariantCulture));

    // Flushed per event so that a script sees it at once; a reader may still catch a layout block half
    // written, and the count on its first line tells it so.
    private void End()
    {
        _writer.Write(_line.Append('\n'));
        _writer.Flush();
    }

    private struct LayoutWatch
    {
        public int Current;
        public int StillFrames;
        public int? Written;
    }
}
