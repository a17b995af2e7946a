using System.Numerics;
using System.Text;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.TextWidgets;

/// <summary>
/// A headless game with a 1920×1080 canvas at scale 1, so a text node at the canvas centre maps
/// local (x, y) to window pixel (960 + x, 540 − y). Measurements are the approximate font's, at
/// size 20 unless a test says otherwise: 'A' 13, space 5, CJK 20, line height 24, ascent 18.
/// </summary>
internal sealed class TextFixture
{
    public TextFixture()
    {
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        var root = new Node("canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.Fit(new Vector2(1920, 1080));
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public T AddText<T>(string content, float width = 100, float height = 100, Node? parent = null)
        where T : Text, new()
    {
        var node = new Node("text", parent ?? Canvas.Node);
        var text = node.AddComponent<T>();
        text.RectTransform.SetSize(new Vector2(width, height));
        text.FontSize = 20;
        text.Content = content;
        return text;
    }

    public Text AddText(string content, float width = 100, float height = 100, Node? parent = null) => AddText<Text>(content, width, height, parent);

    /// <summary>Draws one graphic the way the renderer will, into a fresh list.</summary>
    public DrawList Draw(Graphic graphic)
    {
        var list = new DrawList { ScreenSize = new Vector2(1920, 1080) };
        var context = new UiDrawContext(list);
        context.BeginCanvas(Canvas);
        context.SetNode(graphic.Node);
        graphic.CallDraw(context);
        return list;
    }

    /// <summary>Settings for laying out directly with a generator.</summary>
    public static TextGenerationSettings Settings(float width, float height, TextAnchor alignment = TextAnchor.UpperLeft, int size = 20) => new()
    {
        FontSize = size,
        GenerationExtents = new Vector2(width, height),
        Alignment = alignment,
    };

    /// <summary>The characters of each visible line, trailing spaces and line breaks left out.</summary>
    public static string[] LinesOf(TextGenerator generator)
    {
        var lines = new string[generator.LineCount];
        for (var l = 0; l < lines.Length; l++)
        {
            var info = generator.Lines[l];
            var builder = new StringBuilder();
            for (var i = info.StartCharIndex; i < info.StartCharIndex + info.CharacterCount; i++)
            {
                builder.Append(char.ConvertFromUtf32(generator.Characters[i].Codepoint));
            }

            lines[l] = builder.ToString().TrimEnd(' ', '\n');
        }

        return lines;
    }
}

/// <summary>Font metrics that remember which font names they were asked about.</summary>
internal sealed class RecordingFontMetrics : IFontMetrics
{
    public HashSet<string> Fonts { get; } = [];

    public float Advance(string font, int codepoint, float size)
    {
        Fonts.Add(font);
        return ApproximateFontMetrics.Instance.Advance(font, codepoint, size);
    }

    public float LineHeight(string font, float size) => ApproximateFontMetrics.Instance.LineHeight(font, size);

    public float Ascent(string font, float size) => ApproximateFontMetrics.Instance.Ascent(font, size);
}
