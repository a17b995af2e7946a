/*
 * Measures the time and allocations of UiFrame.Build on a fixed scene without a window. Setup
 * creates the node tree once, wraps the host's runtime in a UiFrame and warms both up; the
 * benchmark then rebuilds the draw list from that same tree on each call. Positions, fill amounts
 * and the random seed are constants, so results from separate runs compare like with like.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Benchmarks;

/// <summary>
/// Building the draw list of a busy menu screen, headless: 200 images (simple, sliced and filled, on
/// two textures) in panels, some behind a scroll viewport and a faded group, and 50 short texts. The
/// build runs every frame, so the allocation column must read zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiDrawBenchmarks
{
    private HeadlessHost _host = null!;
    private UiFrame _frame = null!;

    /// <summary>Stands in for the text widget: a dozen glyphs along its rectangle's baseline.</summary>
    private sealed class GlyphRow : Graphic
    {
        /// <summary>
        /// The codes run from 'A' to 'L'. With a step of 13 the last glyph starts at rect.X + 143,
        /// within the 160 units Setup gives a label.
        /// </summary>
        protected override void Draw(UiDrawContext context)
        {
            var rect = RectTransform.Rect;
            var pen = new Vector2(rect.X, rect.Y + 4);
            for (var i = 0; i < 12; i++)
            {
                context.AddGlyph("", 24, 'A' + i, pen, Color);
                pen.X += 13;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        _host.Runtime.ScreenSize = new Vector2(1280, 720);

        var canvas = new Node("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        // Sizes without pixel data are enough here, as the benchmark stops at the draw list.
        var icons = new Texture("icons", 512, 512, ReadOnlyMemory<byte>.Empty);
        var frames = new Texture("frames", 256, 256, ReadOnlyMemory<byte>.Empty);
        var icon = new Sprite("icon", icons, new RectF(0, 0, 128, 128));
        var panel = new Sprite("panel", frames, new RectF(0, 0, 96, 96), border: new Vector4(24, 24, 24, 24));
        var bar = new Sprite("bar", frames, new RectF(96, 0, 160, 32));

        var viewport = Child(canvas, "viewport", 900, 600, 0, 0);
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (var p = 0; p < 10; p++)
        {
            // Two columns by five rows: p / 2 is an integer division, so p = 3 lands at x = 220, y
            // = 200. Panels 0 to 5 hang under the masked, faded viewport, 6 to 9 directly under
            // the canvas.
            var holder = Child(p < 6 ? viewport : canvas, $"panel{p}", 420, 180, ((p % 2) * 440) - 220, 400 - (p / 2 * 200));
            for (var i = 0; i < 20; i++)
            {
                var image = Child(holder, $"image{i}", 60, 60, ((i % 5) * 80) - 160, ((i / 5) * 40) - 60).AddComponent<Image>();
                // Each case gets five of the twenty images. The order icon, panel, icon, bar
                // changes texture from one image to the next.
                switch (i % 4)
                {
                    case 0:
                        image.Sprite = icon;
                        image.PreserveAspect = true;
                        break;
                    case 1:
                        image.Sprite = panel;
                        image.Type = ImageType.Sliced;
                        break;
                    case 2:
                        image.Sprite = icon;
                        image.Type = ImageType.Filled;
                        image.FillMethod = FillMethod.Radial360;
                        // Only i = 2, 6, 10, 14 and 18 come here, so the fill runs from 0.39 to
                        // 0.55.
                        image.FillAmount = 0.37f + (i * 0.01f);
                        break;
                    default:
                        image.Sprite = bar;
                        image.Type = ImageType.Filled;
                        image.FillAmount = 0.6f;
                        break;
                }
            }

            for (var t = 0; t < 5; t++)
            {
                Child(holder, $"label{t}", 160, 30, 0, 80 - (t * 10)).AddComponent<GlyphRow>().Color = Color.Black;
            }
        }

        _frame = new UiFrame(_host.Runtime);
        _host.RunFrames(3);
        // The first builds may allocate while things grow to size; doing them here keeps that out
        // of the measured calls.
        for (var i = 0; i < 5; i++)
        {
            _frame.Build();
        }
    }

    private static Node Child(Node parent, string name, float width, float height, float x, float y)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume, so the build can't be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int BuildUiDrawList() => _frame.Build().Commands.Count;
}
