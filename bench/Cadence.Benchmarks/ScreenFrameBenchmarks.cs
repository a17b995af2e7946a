/*
 * Runs one scene through two hosts, so the gap between the results is roughly what the window, the
 * drawing and the buffer swap add. Each benchmark has a setup targeted at it, which fills the
 * fields that benchmark reads. BuildScreen is handed no host, so both setups construct theirs
 * before calling it. Both then run 30 unmeasured frames, which keeps first-frame work out of the
 * timings.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Raylib;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;
using SkiaSharp;

namespace Cadence.Benchmarks;

/// <summary>
/// One frame of a screen of 200 images and 50 texts: in the window (the frame loop, the draw list
/// built and drawn by raylib, the buffer swapped; under Xvfb that is software OpenGL) and headless
/// (the frame loop and the draw list only). The window case needs a display.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScreenFrameBenchmarks
{
    private WindowHost? _window;
    private HeadlessHost _headless = null!;
    private UiRenderer _renderer = null!;
    private DrawList _list = null!;

    [GlobalSetup(Target = nameof(WindowFrame))]
    public void SetupWindow()
    {
        Log.SetSinks();
        _window = new WindowHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        _window.Runtime.TargetFrameRate = 0;
        BuildScreen();
        for (var i = 0; i < 30; i++)
        {
            _window.RunFrame();
        }
    }

    [GlobalCleanup(Target = nameof(WindowFrame))]
    public void CleanupWindow() => _window?.Dispose();

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetupHeadless()
    {
        Log.SetSinks();
        _headless = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        // No window supplies a size here, so it is set by hand before the screen is built.
        _headless.Runtime.ScreenSize = new Vector2(1280, 720);
        _renderer = new UiRenderer();
        _list = new DrawList();
        BuildScreen();
        for (var i = 0; i < 30; i++)
        {
            HeadlessFrame();
        }
    }

    [Benchmark]
    public bool WindowFrame() => _window!.RunFrame();

    /// <summary>
    /// The step comes first, so the draw list is built from the state that frame left. Returning
    /// the command count gives BenchmarkDotNet a result to consume, which keeps the work from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int HeadlessFrame()
    {
        _headless.Step();
        _renderer.Build(_headless.Runtime, _list);
        return _list.Commands.Count;
    }

    private static void BuildScreen()
    {
        var canvas = new Node("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var icons = MakeTexture("icons", 128, new SKColor(255, 120, 160));
        var frames = MakeTexture("frames", 96, new SKColor(90, 200, 255));
        var icon = Sprite.Whole("icon", icons);
        // Borders of 24 on each side of the 96-pixel texture leave a 48 by 48 middle.
        var panel = new Sprite("panel", frames, new RectF(0, 0, 96, 96), border: new Vector4(24, 24, 24, 24));

        for (var i = 0; i < 200; i++)
        {
            var node = new Node($"image{i}", canvas);
            var rect = node.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(90, 60);
            // Twenty columns and ten rows, 90 apart: i = 47 is column 7, row 2, so (-220, -270).
            // The integer division has to come before the multiplication to give whole rows.
            rect.AnchoredPosition = new Vector2(-850 + (i % 20 * 90), -450 + (i / 20 * 90));
            var image = node.AddComponent<Image>();
            // Consecutive images differ in both texture and type, giving 100 simple and 100
            // sliced.
            image.Sprite = i % 2 == 0 ? icon : panel;
            image.Type = i % 2 == 0 ? ImageType.Simple : ImageType.Sliced;
        }

        for (var i = 0; i < 50; i++)
        {
            var node = new Node($"text{i}", canvas);
            var rect = node.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(300, 40);
            rect.AnchoredPosition = new Vector2(-760 + (i % 5 * 380), 0 + (i / 5 * 44));
            var text = node.AddComponent<Text>();
            text.FontSize = 28;
            text.Content = $"Song title {i:00}";
        }
    }

    private static Texture MakeTexture(string name, int size, SKColor colour)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(colour);
        // ToArray copies the encoded PNG out, so the texture's bytes outlive both disposals.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return new Texture(name, size, size, data.ToArray());
    }
}
