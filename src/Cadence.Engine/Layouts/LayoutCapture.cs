using System.Collections;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Captures a live node tree into a layout in memory: names, active flags, local placement, rect
/// data and every component with its serialized fields. References to nodes and components inside
/// the tree become references by place; anything else is kept as the object itself.
/// </summary>
internal sealed class LayoutCapture
{
    private readonly ComponentRegistry? _registry;
    private readonly Dictionary<Node, LayoutNode> _nodes = [];
    private readonly Dictionary<Component, ComponentReference> _components = [];
    private readonly List<(Component Live, LayoutComponent Captured)> _pending = [];

    private LayoutCapture(ComponentRegistry? registry)
    {
        _registry = registry;
    }

    public LayoutNode Root { get; private set; } = null!;

    /// <summary>Captures <paramref name="root"/> and its subtree; the registry, when given, only names components in messages.</summary>
    public static LayoutCapture Capture(Node root, ComponentRegistry? registry)
    {
        ArgumentNullException.ThrowIfNull(root);
        var capture = new LayoutCapture(registry);
        capture.Root = capture.CaptureNode(root, parent: null);
        foreach (var (live, captured) in capture._pending)
        {
            capture.CaptureFields(live, captured);
        }

        return capture;
    }

    /// <summary>The captured form of a component of the tree, or null when it was not captured.</summary>
    public ComponentReference? Find(Component component) => _components.GetValueOrDefault(component);

    private LayoutNode CaptureNode(Node node, LayoutNode? parent)
    {
        var captured = new LayoutNode(node.Name, parent)
        {
            Active = node.ActiveSelf,
            Position = node.LocalPosition,
            Rotation = node.LocalEulerAngles,
            Scale = node.LocalScale,
        };
        _nodes.Add(node, captured);
        if (node.Rect is { IsDestroying: false } rect)
        {
            captured.Rect = new RectData
            {
                AnchorMin = rect.AnchorMin,
                AnchorMax = rect.AnchorMax,
                Pivot = rect.Pivot,
                SizeDelta = rect.SizeDelta,
                AnchoredPosition = rect.AnchoredPosition,
            };
            _components.Add(rect, new ComponentReference(captured, null));
        }

        foreach (var component in node.Components)
        {
            // A node has one rect; components on their way out are not worth copying.
            if (component is RectTransform || component.IsDestroying)
            {
                continue;
            }

            var type = component.GetType();
            var name = _registry is not null && _registry.TryGetName(type, out var registered) ? registered : type.Name;
            var entry = new LayoutComponent(captured, type, name) { Enabled = component.Enabled };
            captured.Components.Add(entry);
            _components.Add(component, new ComponentReference(captured, entry));
            _pending.Add((component, entry));
        }

        foreach (var child in node.Children)
        {
            if (!child.IsDestroying)
            {
                captured.Children.Add(CaptureNode(child, captured));
            }
        }

        return captured;
    }

    private void CaptureFields(Component live, LayoutComponent captured)
    {
        foreach (var member in ComponentShape.Of(captured.Type).Members)
        {
            object? value;
            try
            {
                value = member.Get(live);
            }
            catch (Exception exception) when (exception is not LayoutException)
            {
                var site = new LayoutSite(Root.Name, captured.Node.DisplayPath, captured.DisplayName, member.Name);
                throw site.Error($"reading it failed: {exception.Message}", exception);
            }

            captured.Fields.Add(new LayoutField(member, member.Shape.IsList ? CaptureList(value) : CaptureSingle(value)));
        }
    }

    private ListValue? CaptureList(object? value)
    {
        if (value is not IList list)
        {
            return null;
        }

        var items = new object?[list.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = CaptureSingle(list[i]);
        }

        return new ListValue(items);
    }

    private object? CaptureSingle(object? value) => value switch
    {
        Node node when _nodes.TryGetValue(node, out var inside) => new NodeReference(inside),
        Component component when _components.TryGetValue(component, out var inside) => inside,
        _ => value,
    };
}
