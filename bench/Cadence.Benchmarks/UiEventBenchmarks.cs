using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;

namespace Cadence.Benchmarks;

/// <summary>
/// The UI input path on a busy screen: a scroll view holding a grid of two hundred buttons next to a
/// recycling list of two hundred rows. Measured: a frame with no input (every button checks its tint),
/// a frame with a mouse move (one raycast over every graphic, hover changes), a frame with a tap that
/// clicks a button (two raycasts and the dispatch), and the list scrolling by three rows and back.
/// Every one of them must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiEventBenchmarks
{
    private HeadlessHost _host = null!;
    private ScrollRectSimpleEx _list = null!;
    private bool _flip;
    private int _clicks;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        var canvas = new Node("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasGroup>();

        var view = Box("grid", canvas, new Vector2(-400, 0), new Vector2(1000, 1000));
        view.AddComponent<Image>();
        var content = Box("content", view, Vector2.Zero, new Vector2(1000, 2000));
        view.AddComponent<ScrollRect>().Content = content.Rect;
        for (var row = 0; row < 20; row++)
        {
            for (var column = 0; column < 10; column++)
            {
                var button = Box($"b{row}_{column}", content, new Vector2(-450 + (column * 100), 950 - (row * 100)), new Vector2(90, 90));
                button.AddComponent<Image>();
                button.AddComponent<Button>().Clicked += () => _clicks++;
            }
        }

        var listNode = Box("list", canvas, new Vector2(500, 0), new Vector2(600, 1000));
        listNode.AddComponent<Image>();
        var listContent = Box("rows", listNode, Vector2.Zero, new Vector2(600, 80));
        var template = Box("row", listContent, Vector2.Zero, new Vector2(600, 80));
        template.Rect!.AnchorMin = template.Rect.AnchorMax = template.Rect.Pivot = new Vector2(0.5f, 1f);
        template.AddComponent<Image>();
        Box("label", template, Vector2.Zero, new Vector2(500, 60)).AddComponent<Image>();
        _list = listNode.AddComponent<ScrollRectSimpleEx>();
        _list.Content = listContent.Rect;
        _list.InitScrollRect<Image>(200, 600, 80, (_, _) => { });
        _list.Refresh(true);

        EventSystem.For(_host.Runtime);
        _host.RunFrames(3);

        // Every path once, so that lists and name caches have grown to their steady size.
        for (var i = 0; i < 4; i++)
        {
            MouseMove();
            TapButton();
            ScrollListByThreeRows();
        }
    }

    private static Node Box(string name, Node parent, Vector2 centre, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return node;
    }

    private static Vector2 Pixel(float x, float y) => new(960 + x, 540 - y);

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step();

    [Benchmark]
    public void MouseMove()
    {
        _flip = !_flip;
        _host.Send(InputEvent.Move(Pixel(_flip ? -850 : -750, 450)));
        _host.Step();
    }

    [Benchmark]
    public void TapButton()
    {
        _host.Tap(Pixel(-850, 450));
        _host.Step();
    }

    [Benchmark]
    public void ScrollListByThreeRows()
    {
        _list.MoveToPosition(new Vector2(0, 240));
        _list.MoveToPosition(Vector2.Zero);
    }
}
