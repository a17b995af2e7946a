/*
 * Measures text work on one headless scene that holds a rich-text label, a best-fit text and a
 * focused input field. Drawing goes through a context and list kept from setup, while the two
 * resize benchmarks change a width and call the layout directly, without running a frame. The
 * idle-frame benchmark steps the whole host, so its cost covers the other two texts as well as the
 * field.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Menus;

namespace Cadence.Benchmarks;

/// <summary>
/// Text on screen: drawing an unchanged label must allocate nothing, as it happens every frame; a
/// layout after a change, the best-fit search and a focused input field's idle frame are measured
/// so that their cost shows when it grows.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TextBenchmarks
{
    private const string Paragraph =
        "The <b>quick</b> brown fox jumps over the <color=#FFCC00>lazy</color> dog. 漢字かな交じり文も折り返す。 " +
        "Another sentence follows, long enough to wrap across several lines of the label at this size.";

    private HeadlessHost _host = null!;
    private UiDrawContext _context = null!;
    private DrawList _list = null!;
    private Text _label = null!;
    private NewText _fitted = null!;
    /// <summary>
    /// Shared by both resize benchmarks; flipping it on each call makes every call set a width
    /// different from the last one.
    /// </summary>
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        var root = new Node("canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.Fit(new Vector2(1920, 1080));

        _label = new Node("label", root).AddComponent<Text>();
        _label.RectTransform.SetSize(new Vector2(400, 300));
        _label.FontSize = 20;
        _label.Content = Paragraph;

        _fitted = new Node("fitted", root).AddComponent<NewText>();
        _fitted.RectTransform.SetSize(new Vector2(300, 120));
        _fitted.ResizeTextForBestFit = true;
        _fitted.ResizeTextMinSize = 10;
        _fitted.ResizeTextMaxSize = 40;
        _fitted.Content = Paragraph;

        var fieldNode = new Node("field", root);
        var fieldText = new Node("text", fieldNode).AddComponent<Text>();
        fieldText.RectTransform.SetSize(new Vector2(400, 40));
        var field = fieldNode.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Value = "player name";
        field.ActivateInputField();

        _list = new DrawList { ScreenSize = new Vector2(1920, 1080) };
        _context = new UiDrawContext(_list);
        _context.BeginCanvas(canvas);
        // One draw before measuring, so the label's first layout is not counted as part of drawing
        // it unchanged.
        DrawUnchangedLabel();
        _host.RunFrames(10);
    }

    [Benchmark]
    public void DrawUnchangedLabel()
    {
        // Emptied before each draw, or the list would gather another copy of the label's commands
        // on every call.
        _list.Clear();
        _context.SetNode(_label.Node);
        _label.CallDraw(_context);
    }

    [Benchmark]
    public bool RelayoutLabelAfterResize()
    {
        // Setup leaves the width at 400 and the flag false, so the first call sets 380, the next
        // 400, and so on.
        _flip = !_flip;
        _label.RectTransform.SetSize(new Vector2(_flip ? 380 : 400, 300));
        return _label.UpdateLayout();
    }

    [Benchmark]
    public bool BestFitAfterResize()
    {
        _flip = !_flip;
        // Widths alternate between 280 and 300, so the fit between sizes 10 and 40 faces a changed
        // box each time.
        _fitted.RectTransform.SetSize(new Vector2(_flip ? 280 : 300, 120));
        return _fitted.UpdateLayout();
    }

    [Benchmark]
    public void FocusedInputFieldIdleFrame() => _host.Step();
}
