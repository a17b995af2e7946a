using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.Rendering;

/// <summary>
/// A headless game with one canvas laid out at 1920×1080, helpers to put images on it and to read
/// back the draw list. At the default screen size one layout unit is one pixel and the canvas
/// origin is the pixel (960, 540).
/// </summary>
internal sealed class UiScene
{
    private readonly UiRenderer _renderer = new();

    public UiScene(float screenWidth = 1920, float screenHeight = 1080, bool rethrow = true)
    {
        Host = rethrow ? TestHost.Create() : new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "cadence-engine-tests") });
        Host.Runtime.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = AddCanvas("canvas");
    }

    public HeadlessHost Host { get; }

    public Node Canvas { get; }

    public DrawList List { get; } = new();

    public static Texture NewTexture(string name = "t", int width = 64, int height = 64) => new(name, width, height, ReadOnlyMemory<byte>.Empty);

    public static Node AddCanvas(string name, int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        node.AddComponent<CanvasScaler>();
        return node;
    }

    public static Node AddNode(Node parent, string name, float width = 100, float height = 100, float x = 0, float y = 0)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>An image on a new child node, coloured so that its vertices can be told apart.</summary>
    public static Image AddImage(Node parent, string name, float width = 100, float height = 100, float x = 0, float y = 0, Sprite? sprite = null, Color? color = null)
    {
        var image = AddNode(parent, name, width, height, x, y).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public DrawList Build()
    {
        _renderer.Build(Host.Runtime, List);
        return List;
    }

    /// <summary>The red channel of each mesh's first vertex, in drawing order: images coloured by id read back as their ids.</summary>
    public static List<float> DrawnReds(DrawList list)
    {
        var reds = new List<float>();
        float? last = null;
        foreach (var vertex in list.Vertices)
        {
            if (vertex.Color.R != last)
            {
                reds.Add(vertex.Color.R);
                last = vertex.Color.R;
            }
        }

        return reds;
    }

    /// <summary>The pixel bounds of every vertex of the list.</summary>
    public static RectF Bounds(DrawList list)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in list.Vertices)
        {
            min = Vector2.Min(min, vertex.Position);
            max = Vector2.Max(max, vertex.Position);
        }

        return RectF.FromMinMax(min, max);
    }

    /// <summary>The pixel area covered by the list's triangles (they do not overlap within one image).</summary>
    public static float Area(DrawList list)
    {
        var area = 0f;
        foreach (var command in list.Commands)
        {
            if (command.Kind != DrawCommandKind.Mesh)
            {
                continue;
            }

            for (var i = command.IndexStart; i < command.IndexStart + command.IndexCount; i += 3)
            {
                var a = list.Vertices[list.Indices[i]].Position;
                var b = list.Vertices[list.Indices[i + 1]].Position;
                var c = list.Vertices[list.Indices[i + 2]].Position;
                area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
            }
        }

        return area;
    }

    public static List<DrawCommandKind> Kinds(DrawList list) => list.Commands.Select(c => c.Kind).ToList();
}
