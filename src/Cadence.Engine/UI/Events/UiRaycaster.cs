using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI.Events;

/// <summary>
/// Finds the graphics under a window point, in the order they are drawn: canvases by sort order
/// (ties in tree order), then each canvas's tree depth first with later siblings on top. The root
/// canvases are found again only when the scene's tree or components change.
/// </summary>
internal sealed class UiRaycaster
{
    private readonly Scene _scene;
    private readonly List<Canvas> _treeOrder = [];
    private readonly List<Canvas> _drawOrder = [];
    private int _hierarchyVersion = -1;
    private int _componentsVersion = -1;

    public UiRaycaster(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The hits of the last raycast, front-most first; kept until the next one.</summary>
    public List<Graphic> Hits { get; } = [];

    /// <summary>The root canvas of each of <see cref="Hits"/>.</summary>
    public List<Canvas> HitCanvases { get; } = [];

    /// <summary>Active root canvases, back to front, as of the last <see cref="Prepare"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _drawOrder;

    /// <summary>Refreshes the canvas list and fits the root canvases to the window, so that hits match what is drawn.</summary>
    public void Prepare(Vector2 screenSize)
    {
        if (_scene.HierarchyVersion != _hierarchyVersion || _scene.ComponentsVersion != _componentsVersion)
        {
            _hierarchyVersion = _scene.HierarchyVersion;
            _componentsVersion = _scene.ComponentsVersion;
            _treeOrder.Clear();
            var roots = _scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                FindRootCanvases(roots[i]);
            }
        }

        _drawOrder.Clear();
        for (var i = 0; i < _treeOrder.Count; i++)
        {
            var canvas = _treeOrder[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.Fit(screenSize);
            InsertByOrder(canvas);
        }
    }

    /// <summary>Fills <see cref="Hits"/> with the graphics under a window point, front-most first.</summary>
    public void Raycast(Vector2 screen, Vector2 screenSize)
    {
        Hits.Clear();
        HitCanvases.Clear();
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            if (!canvas.Covers(screen))
            {
                // The letterbox shows none of this canvas, so none of it can be pressed there.
                continue;
            }

            var world = canvas.ScreenToWorld(screen, screenSize);
            var before = Hits.Count;
            Collect(canvas.Node, screen, world, blocksRaycasts: true);
            for (var h = before; h < Hits.Count; h++)
            {
                HitCanvases.Add(canvas);
            }
        }

        // Collected in drawing order; the last drawn is the one in front.
        Hits.Reverse();
        HitCanvases.Reverse();
    }

    public void Clear()
    {
        Hits.Clear();
        HitCanvases.Clear();
    }

    private void FindRootCanvases(Node node)
    {
        if (node.IsDestroying)
        {
            return;
        }

        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null)
        {
            // A canvas further down draws as part of this one.
            _treeOrder.Add(canvas);
            return;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindRootCanvases(children[i]);
        }
    }

    // Stable: canvases of equal order keep their tree order.
    private void InsertByOrder(Canvas canvas)
    {
        var index = _drawOrder.Count;
        while (index > 0 && _drawOrder[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _drawOrder.Insert(index, canvas);
    }

    private void Collect(Node node, Vector2 screen, Vector2 world, bool blocksRaycasts)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroying)
            {
                continue;
            }

            switch (component)
            {
                case CanvasGroup group:
                    blocksRaycasts = group.IgnoreParentGroups ? group.BlocksRaycasts : blocksRaycasts && group.BlocksRaycasts;
                    break;
                case IRaycastClip clip when !clip.Contains(world):
                    // Nothing here or below is drawn at this point, so nothing can be hit.
                    return;
                case IRaycastFilter filter when !filter.IsRaycastLocationValid(screen, world):
                    return;
            }
        }

        if (blocksRaycasts && node.Rect is { } rect)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true, IsDestroying: false } graphic && rect.ContainsWorldPoint(world))
                {
                    Hits.Add(graphic);
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], screen, world, blocksRaycasts);
        }
    }
}
