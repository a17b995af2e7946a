using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// Grows its node to cover the whole window, letterbox and all, keeping the node's shape and its
/// centre on the canvas's centre: a backdrop that must never show bars at the sides of an odd window.
/// The node's own graphics draw into the letterbox (the renderer lifts the canvas's clip for them);
/// its children and its hits stay on the canvas like everything else.
/// </summary>
public sealed class CanvasCover : Component
{
    private float _startAspect;
    private Vector2 _layoutSize;

    /// <summary>The shape to keep, width over height; 0 keeps the shape the rectangle has when it is first fitted.</summary>
    public float Aspect
    {
        get;
        set => field = MathF.Max(0f, value);
    }

    /// <summary>
    /// Never smaller than the layout made it: for a node the game scales itself, the cover only
    /// grows it where that scale falls short of the window, and otherwise leaves it as it is.
    /// </summary>
    public bool GrowOnly { get; set; }

    /// <summary>The part of the window the canvas shows, in layout units, for a window of the given size.</summary>
    public static Vector2 VisibleSize(Canvas canvas, Vector2 windowSize)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var scaler = canvas.Node.GetComponent<CanvasScaler>();
        if (windowSize.X <= 0 || windowSize.Y <= 0)
        {
            return scaler?.ReferenceResolution ?? Vector2.Zero;
        }

        return windowSize / (scaler?.ScaleFor(windowSize) ?? 1f);
    }

    /// <summary>The smallest size of the given shape that holds <paramref name="visible"/> whole.</summary>
    public static Vector2 CoverSize(Vector2 visible, float aspect) =>
        aspect <= 0f || visible.Y <= 0f ? visible
        : visible.X / visible.Y > aspect ? new Vector2(visible.X, visible.X / aspect)
        : new Vector2(visible.Y * aspect, visible.Y);

    /// <summary>Sizes and centres the node for the runtime's window as it is now.</summary>
    public void Fit()
    {
        var rect = Node.Rect;
        var canvas = RootCanvas(Node);
        if (rect is null || canvas is null)
        {
            return;
        }

        if (_startAspect <= 0f && rect.Size is { X: > 0f, Y: > 0f } first)
        {
            _startAspect = first.X / first.Y;
            _layoutSize = first;
        }

        var aspect = Aspect > 0f ? Aspect : _startAspect;
        var world = CoverSize(VisibleSize(canvas, Node.Scene.Runtime.ScreenSize), aspect);
        var scale = Node.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        var size = new Vector2(world.X / MathF.Abs(scale.X), world.Y / MathF.Abs(scale.Y));
        rect.SetSize(GrowOnly ? Vector2.Max(size, _layoutSize) : size);

        // Centre on the canvas, which is centred on the window, wherever the layout put the node.
        var centre = rect.WorldBounds().Center;
        var target = canvas.Node.Position;
        var parentScale = Node.Parent?.LossyScale ?? Vector3.One;
        if (parentScale.X != 0f && parentScale.Y != 0f)
        {
            rect.AnchoredPosition += new Vector2((target.X - centre.X) / parentScale.X, (target.Y - centre.Y) / parentScale.Y);
        }
    }

    protected override void Start() => Fit();

    // Late, so a window resized this frame is covered in the frame that shows it.
    protected override void LateUpdate() => Fit();

    private static Canvas? RootCanvas(Node node)
    {
        Canvas? root = null;
        for (var current = node; current is not null; current = current.Parent)
        {
            root = current.GetComponent<Canvas>() ?? root;
        }

        return root;
    }
}
