/*
 * Renders one frame of a 16:9 canvas in a window that is wider or taller than that, saves a
 * screenshot and samples pixels from it. A white panel fills the reference area, the scene
 * background is red and a green panel is parked beyond the edge. Red where the green panel should
 * be proves that the bars are painted over canvas content.
 */
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using SkiaSharp;
using static Cadence.Engine.Raylib.Tests.Window.TestPictures;

namespace Cadence.Engine.Raylib.Tests.Window;

/// <summary>A fitted canvas in a real window whose shape is not 16:9: the bars, their colour, and what they hide.</summary>
public sealed class LetterboxWindowTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, so the two window shapes cannot read each other's picture.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "cadence-window-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public LetterboxWindowTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        if (Directory.Exists(_output))
        {
            Directory.Delete(_output, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(480, 200)]
    [InlineData(240, 300)]
    public void The_bars_take_the_scene_s_colour_and_hide_a_panel_parked_in_them(int width, int height)
    {
        using var host = new WindowHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 }, new WindowRunOptions { Width = width, Height = height, PlayAudio = false });
        host.Runtime.TargetFrameRate = 0;
        host.Runtime.Scene.BackgroundColor = new Color(1f, 0f, 0f);
        var root = new Node("canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().Mode = CanvasScaleMode.FitReference;
        Panel(root, "play area", Vector2.Zero, new Vector2(1920, 1080), Color.White);

        // Just past the reference area, in the wide window's side bar or the tall window's top bar.
        var wide = width * 9 > height * 16;
        // Positions are measured from the canvas centre in reference units. 480x200 is wide (4320
        // > 3200), and the panel spans x 1000 to 1200, past the half width of 960. 240x300 is tall
        // (2160 < 4800), and it spans y 600 to 800, past the half height of 540.
        var parkedAt = wide ? new Vector2(1100, 0) : new Vector2(0, 700);
        Panel(root, "parked", parkedAt, new Vector2(200, 200), new Color(0f, 1f, 0f));

        Assert.True(host.RunFrame());
        var path = Path.Combine(_output, "letterbox.png");
        Assert.True(host.TakeScreenshot(path), string.Join(Environment.NewLine, _log.Messages(LogType.Error)));
        using var picture = Decode(path);

        var shown = canvas.ScreenRect;
        // Maps the panel's centre to window pixels: at 480x200 the scale is 200/1080, so x is 240
        // + 1100 * 0.185, about 443.
        var parked = canvas.WorldToScreen(parkedAt, new Vector2(width, height));
        AssertPixel(picture, width / 2, height / 2, SKColors.White);
        AssertPixel(picture, (int)parked.X, (int)parked.Y, SKColors.Red);
        // ScreenRect starts where the first bar ends, so half its offset is the middle of that
        // bar. At 480x200 the offset is about 62 and the sample is at x 31.
        var bar = wide ? new Vector2(shown.X / 2f, height / 2f) : new Vector2(width / 2f, shown.Y / 2f);
        AssertPixel(picture, (int)bar.X, (int)bar.Y, SKColors.Red);
    }

    /// <summary>
    /// Centre and size are in the canvas's reference units, not window pixels, because the scaler
    /// sits on the parent.
    /// </summary>
    private static void Panel(Node parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        node.AddComponent<Image>().Color = color;
    }
}
