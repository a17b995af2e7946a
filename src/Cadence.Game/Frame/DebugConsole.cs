using System.Numerics;
using System.Text;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Frame;

/// <summary>
/// The in-game debug console of development builds: it keeps the most recent log lines and shows
/// the last of them over the bottom of the window, but only when a tester asks for it (F10, or the
/// "showDebugConsole" setting), so it never covers the game by itself.
/// </summary>
public sealed class DebugConsole : Component, ILogSink
{
    public const int Capacity = 200;

    /// <summary>How many of the kept lines the window shows.</summary>
    public const int ShownLines = 18;

    /// <summary>The key that shows and hides the console.</summary>
    public const Key ToggleKey = Key.F10;

    private readonly Queue<LogEntry> _lines = new();
    private readonly Lock _gate = new();
    private readonly StringBuilder _shown = new();
    private long _written;
    private long _drawn = -1;
    private Node? _view;
    private Text? _text;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Whether the window shows the console; toggled by the player.</summary>
    public bool Visible { get; set; }

    /// <summary>Whether the console is on screen now: asked for, and there is a window layer to show it on.</summary>
    public bool IsShown => _view is { ActiveSelf: true };

    public static DebugConsole Create(Node? parent)
    {
        var node = parent is null ? new Node("DebugConsole") : new Node("DebugConsole", parent);
        return node.AddComponent<DebugConsole>();
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _lines.Enqueue(entry);
            _written++;
            while (_lines.Count > Capacity)
            {
                _lines.Dequeue();
            }
        }
    }

    protected override void Awake() => Log.AddSink(this);

    protected override void Update()
    {
        if (GameInput.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
        }

        if (!Visible)
        {
            _view?.SetActive(false);
            return;
        }

        if (_view is null && !TryBuildView())
        {
            return;
        }

        _view!.SetActive(true);
        _view.SetAsLastSibling();
        Redraw();
    }

    protected override void OnDestroy()
    {
        Log.RemoveSink(this);
        _view?.Destroy();
    }

    // The view sits on the top layer of the UI root; before the panel manager has its layers
    // (or in a game without them) there is nowhere to show it yet.
    private bool TryBuildView()
    {
        if (!PanelController.Instance.Layers.TryGetValue(PanelOrder.CanvasTips, out var layer))
        {
            return false;
        }

        _view = Node.Scene.CreateNode("DebugConsoleView", layer);
        var rect = _view.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0.42f);
        rect.SizeDelta = Vector2.Zero;
        var shade = _view.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.72f);
        shade.RaycastTarget = false;
        var textNode = Node.Scene.CreateNode("text", _view);
        var textRect = textNode.AddComponent<RectTransform>();
        textRect.StretchToParent();
        textRect.SizeDelta = new Vector2(-40f, -24f);
        _text = textNode.AddComponent<Text>();
        _text.FontSize = 22;
        _text.Alignment = TextAnchor.LowerLeft;
        _text.Color = new Color(0.85f, 0.95f, 0.85f, 1f);
        _text.RaycastTarget = false;
        _drawn = -1;
        return true;
    }

    private void Redraw()
    {
        lock (_gate)
        {
            if (_drawn == _written)
            {
                return;
            }

            _drawn = _written;
            _shown.Clear();
            var skip = Math.Max(0, _lines.Count - ShownLines);
            foreach (var line in _lines)
            {
                if (skip-- > 0)
                {
                    continue;
                }

                _shown.Append('[').Append(line.Type.ToString()).Append("] ").Append(line.Message).Append('\n');
            }
        }

        _text!.Content = _shown.ToString().TrimEnd('\n');
    }
}
