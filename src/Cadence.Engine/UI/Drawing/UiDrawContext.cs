using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// What a graphic draws with: it adds shapes in its node's own space (layout units, y up) and the
/// context places them in window pixels, applying the canvas scale and the enclosing canvas groups' alpha.
/// </summary>
public sealed class UiDrawContext
{
    private Matrix4x4 _localToWorld;

    public UiDrawContext(DrawList list)
    {
        List = list;
    }

    public DrawList List { get; }

    /// <summary>The canvas being drawn.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Alpha of the enclosing canvas groups, multiplied.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Glyph measurements for text.</summary>
    public IFontMetrics Fonts { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>Layout units to window pixels.</summary>
    public float Scale => Canvas?.ScaleFactor ?? 1f;

    public void BeginCanvas(Canvas canvas)
    {
        Canvas = canvas;
        Alpha = 1f;
    }

    /// <summary>Sets the node whose space the next shapes are given in.</summary>
    public void SetNode(Node node) => _localToWorld = node.LocalToWorldMatrix;

    /// <summary>A point of the current node's space in window pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0), _localToWorld);
        var screen = List.ScreenSize;
        return new Vector2((screen.X / 2f) + (world.X * Scale), (screen.Y / 2f) - (world.Y * Scale));
    }

    /// <summary>The colour with the canvas groups' alpha applied.</summary>
    public Color Tint(Color color) => color with { A = color.A * Alpha };

    /// <summary>
    /// Adds a quad given by its four local corners (bottom left, top left, top right, bottom right) and
    /// the texture coordinates of those corners (0..1, y up as in the texture's pixel rectangle).
    /// </summary>
    public void AddQuad(Texture? texture, MaterialEffect effect, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTr, Color color)
    {
        var tint = Tint(color);
        Span<UiVertex> vertices =
        [
            new(ToScreen(bl), new Vector2(uvBl.X, 1f - uvBl.Y), tint),
            new(ToScreen(tl), new Vector2(uvBl.X, 1f - uvTr.Y), tint),
            new(ToScreen(tr), new Vector2(uvTr.X, 1f - uvTr.Y), tint),
            new(ToScreen(br), new Vector2(uvTr.X, 1f - uvBl.Y), tint),
        ];
        ReadOnlySpan<int> indices = [0, 1, 2, 0, 2, 3];
        List.AddMesh(texture, effect, vertices, indices);
    }

    /// <summary>Adds triangles whose vertex positions are in the current node's space; they are converted in place.</summary>
    public void AddMesh(Texture? texture, MaterialEffect effect, Span<UiVertex> localVertices, ReadOnlySpan<int> indices)
    {
        for (var i = 0; i < localVertices.Length; i++)
        {
            var v = localVertices[i];
            localVertices[i] = new UiVertex(ToScreen(v.Position), v.Uv, Tint(v.Color));
        }

        List.AddMesh(texture, effect, localVertices, indices);
    }

    /// <summary>Adds one glyph whose pen origin is at <paramref name="localOrigin"/> with a font size in layout units.</summary>
    public void AddGlyph(string font, float size, int codepoint, Vector2 localOrigin, Color color) =>
        List.AddGlyph(new GlyphInstance(font, size * Scale, codepoint, ToScreen(localOrigin), Tint(color)));
}
