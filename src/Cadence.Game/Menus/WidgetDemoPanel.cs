/*
 * Binds behaviour to a prefab by node path, so the paths in the code and the node names in the
 * layout must stay in step. `Inited` finds the "frame" node, looks up the two text fields, then
 * hooks the widgets' events and fills the song list. From then on the handlers drive the screen,
 * writing to the status text through `Report` or to the volume label through `OnVolume`.
 */
using System.Globalization;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Menus;

/// <summary>
/// A screen with one of every widget, wired so that each reports what it did on the status line:
/// for trying the UI toolkit by hand and for screenshots of it.
/// </summary>
public sealed class WidgetDemoPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Demo/WidgetDemo.prefab";
    /// <summary>
    /// Total rows, the template included, so `FillSongs` makes 11 copies.
    /// </summary>
    public const int SongRows = 12;
    public const float RowPitch = 70f;

    private UiText? _status;
    private UiText? _volumeLabel;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasUI;
    }

    public override void Inited()
    {
        base.Inited();
        var frame = panelTransform.Find("frame");
        if (frame is null)
        {
            Log.Error($"{PanelName}: the layout has no \"frame\" node.");
            return;
        }

        // These two lookups skip `Wire`, so a missing text logs nothing and later writes to it do
        // nothing.
        _status = frame.Find("status")?.GetComponent<UiText>();
        _volumeLabel = frame.Find("volumeLabel")?.GetComponent<UiText>();
        Wire<Button>(frame, "play", b => b.Clicked += () => Report("Play pressed"));
        Wire<Button>(frame, "options", b => b.Clicked += () => Report("Options pressed"));
        Wire<Slider>(frame, "volume", s => s.ValueChanged += OnVolume);
        // A change to off is ignored, so a toggle switching off can't overwrite what another just
        // reported.
        Wire<Toggle>(frame, "difficulty/easy", t => t.ValueChanged += on => { if (on) Report("Easy chosen"); });
        Wire<Toggle>(frame, "difficulty/hard", t => t.ValueChanged += on => { if (on) Report("Hard chosen"); });
        Wire<InputField>(frame, "name", f => f.EndEdit += name => Report($"Hello, {name}!"));
        FillSongs(frame.Find("songs/viewport/content"));
    }

    /// <summary>
    /// Turns the slider's fraction into a whole percentage: 0.456 shows as 46%. Exact halves round
    /// to the even number, so 0.125 gives 12%.
    /// </summary>
    private void OnVolume(float value)
    {
        var percent = (int)MathF.Round(value * 100f);
        _volumeLabel?.Content = string.Create(CultureInfo.InvariantCulture, $"Music volume {percent}%");
    }

    private void Report(string what)
    {
        _status?.Content = what;
    }

    /// <summary>
    /// Runs `wire` only if the node and its component both exist; otherwise it logs the path and
    /// the remaining widgets still get wired.
    /// </summary>
    private void Wire<T>(Node frame, string path, Action<T> wire)
        where T : Component
    {
        if (frame.Find(path)?.GetComponent<T>() is { } widget)
        {
            wire(widget);
        }
        else
        {
            Log.Error($"{PanelName}: the layout has no {typeof(T).Name} at \"frame/{path}\".");
        }
    }

    /// <summary>The list's first row is the template; the others are copies of it placed below.</summary>
    private static void FillSongs(Node? content)
    {
        if (content is null || content.ChildCount == 0)
        {
            return;
        }

        var template = content.GetChild(0);
        template.GetComponentInChildren<UiText>()?.Content = "Song 1";
        for (var i = 1; i < SongRows; i++)
        {
            var row = NodeCloner.Instantiate(template, content);
            row.Name = $"row{i}";
            // Offsets count from the template, not the previous row: i = 3 sits 210 units below
            // it, named "row3" but labelled "Song 4".
            row.Rect!.AnchoredPosition = template.Rect!.AnchoredPosition - new System.Numerics.Vector2(0, RowPitch * i);
            row.GetComponentInChildren<UiText>()?.Content = string.Create(CultureInfo.InvariantCulture, $"Song {i + 1}");
        }
    }
}
