using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Benchmarks;

/// <summary>
/// A panel of 41 UI nodes (twenty rows of a background and an icon, 40 images and a canvas group):
/// reading its layout file, writing it, building it from the parsed layout and copying the live
/// tree. Each built tree is destroyed again at once, so the scene stays the same size.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LayoutBenchmarks
{
    private const int Rows = 20;

    private HeadlessHost _host = null!;
    private Node _panel = null!;
    private Layout _captured = null!;
    private Layout _parsed = null!;
    private string _json = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        _panel = new Node("Panel");
        _panel.AddComponent<RectTransform>().SizeDelta = new Vector2(1920, 1080);
        _panel.AddComponent<CanvasGroup>();
        for (var i = 0; i < Rows; i++)
        {
            var row = new Node($"row{i}", _panel);
            var rect = row.AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.SizeDelta = new Vector2(0, 48);
            rect.AnchoredPosition = new Vector2(0, -48 * i);
            row.AddComponent<Image>().Color = Color.Gray;
            var icon = new Node("icon", row);
            icon.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
            var image = icon.AddComponent<Image>();
            image.Type = ImageType.Filled;
            image.FillAmount = i / (float)Rows;
        }

        _captured = Layout.FromNode(_panel);
        _json = _captured.ToJson();
        _parsed = Layout.Parse(_json, "Panel");
        _host.Step();
    }

    [Benchmark]
    public Layout ParseJson() => Layout.Parse(_json, "Panel");

    [Benchmark]
    public string WriteJson() => _captured.ToJson();

    [Benchmark(Baseline = true)]
    public Node InstantiateParsed() => Discard(_parsed.Instantiate(null));

    [Benchmark]
    public Node CloneLiveTree() => Discard(NodeCloner.Instantiate(_panel, null));

    private Node Discard(Node built)
    {
        _host.Runtime.Lifecycle.DestroyNow(built);
        return built;
    }
}
