using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// Turns the scene's canvases into a frame's <see cref="DrawList"/>. Root canvases (canvases with no
/// canvas above them) are fitted to the screen and drawn by <see cref="Canvas.SortOrder"/>, ties in
/// tree order; inside a canvas, nodes draw depth first in child order, so later siblings cover earlier
/// ones and children cover their parent. A canvas nested in another draws in place, as part of the
/// outer one. Canvas groups multiply their alpha into what they hold (one at zero hides its subtree
/// outright) and rect masks clip their subtree; a letterboxed canvas clips to the part of the window it
/// covers, all but the own graphics of a <see cref="CanvasCover"/> outside any mask. The renderer keeps its lists from frame to frame, so a
/// steady scene builds without allocating.
/// </summary>
public sealed class UiRenderer
{
    private readonly List<Canvas> _rootCanvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private Scene? _scannedScene;
    private int _scannedHierarchy;
    private int _scannedComponents;
    private UiDrawContext? _context;
    private bool _rethrow;
    private Vector2 _screenSize;

    // The clip of the letterboxed canvas being drawn (null when it fills the window) and how many
    // rect masks are pushed above the node being drawn: a cover lifts only the letterbox's clip.
    private RectF? _letterbox;
    private int _maskDepth;

    /// <summary>Replaces the list's contents with the UI of <paramref name="runtime"/>'s scene as it stands now.</summary>
    public void Build(Runtime runtime, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        _screenSize = runtime.ScreenSize;
        list.ScreenSize = _screenSize;
        list.ClearColor = runtime.Scene.BackgroundColor;
        _rethrow = runtime.Options.RethrowExceptions;
        var context = ContextFor(list);
        context.Fonts = runtime.Fonts;

        FindRootCanvases(runtime.Scene);
        SortActiveCanvases();
        var screen = UiClipping.Screen(_screenSize);
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            canvas.Fit(_screenSize);
            context.BeginCanvas(canvas);
            _maskDepth = 0;
            if (!canvas.IsLetterboxed)
            {
                _letterbox = null;
                DrawNode(context, canvas.Node, 1f, screen);
                continue;
            }

            // What lies beyond the reference canvas (a panel parked off to the side, a background
            // wider than the canvas) stays out of the letterbox.
            var covered = screen.Intersect(canvas.ScreenRect);
            _letterbox = covered;
            context.List.PushClip(covered);
            DrawNode(context, canvas.Node, 1f, covered);
            context.List.PopClip();
        }

        _letterbox = null;

        _drawOrder.Clear();
    }

    private UiDrawContext ContextFor(DrawList list)
    {
        if (_context is null || _context.List != list)
        {
            _context = new UiDrawContext(list);
        }

        return _context;
    }

    // ---------------------------------------------------------------- canvases

    /// <summary>Rescans the tree for root canvases, but only after nodes or components came, went or moved.</summary>
    private void FindRootCanvases(Scene scene)
    {
        if (scene == _scannedScene && scene.HierarchyVersion == _scannedHierarchy && scene.ComponentsVersion == _scannedComponents)
        {
            return;
        }

        _scannedScene = scene;
        _scannedHierarchy = scene.HierarchyVersion;
        _scannedComponents = scene.ComponentsVersion;
        _rootCanvases.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectRootCanvases(roots[i]);
        }
    }

    private void CollectRootCanvases(Node node)
    {
        // Inactive nodes are kept: whether they draw is decided each frame.
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null)
        {
            _rootCanvases.Add(canvas);
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectRootCanvases(node.GetChild(i));
        }
    }

    /// <summary>The active root canvases, by sort order; a stable insertion sort keeps tree order for ties.</summary>
    private void SortActiveCanvases()
    {
        _drawOrder.Clear();
        for (var i = 0; i < _rootCanvases.Count; i++)
        {
            var canvas = _rootCanvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed)
            {
                continue;
            }

            var at = _drawOrder.Count;
            while (at > 0 && _drawOrder[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            _drawOrder.Insert(at, canvas);
        }
    }

    // ---------------------------------------------------------------- nodes

    private void DrawNode(UiDrawContext context, Node node, float alpha, RectF clip)
    {
        var components = node.Components;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: false }:
                    // A switched-off nested canvas hides what it holds.
                    return;
                case CanvasGroup group when group.Enabled && !group.IsDestroying:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask found when found.Enabled && !found.IsDestroying:
                    mask ??= found;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        if (mask is not null)
        {
            clip = clip.Intersect(mask.ScreenRect(context.Scale, _screenSize));
            if (UiClipping.IsEmpty(clip))
            {
                // Scrolled wholly out of its viewport: nothing under it can show.
                return;
            }

            context.List.PushClip(clip);
            _maskDepth++;
        }

        // A backdrop that covers the window reaches into the letterbox; nothing under a mask does.
        var bleeds = _letterbox is not null && _maskDepth == 0 && Covers(components);
        if (bleeds)
        {
            context.List.PopClip();
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroying: false } graphic)
            {
                context.Alpha = alpha;
                context.SetNode(node);
                DrawGraphic(context, graphic);
            }
        }

        if (bleeds)
        {
            context.List.PushClip(_letterbox!.Value);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroying)
            {
                DrawNode(context, child, alpha, clip);
            }
        }

        if (mask is not null)
        {
            context.List.PopClip();
            _maskDepth--;
        }
    }

    private static bool Covers(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasCover { Enabled: true, IsDestroying: false })
            {
                return true;
            }
        }

        return false;
    }

    private void DrawGraphic(UiDrawContext context, Graphic graphic)
    {
        try
        {
            graphic.CallDraw(context);
        }
        catch (Exception exception) when (!_rethrow)
        {
            // One broken widget must not blank the whole screen.
            Log.Exception(exception);
        }
    }
}
