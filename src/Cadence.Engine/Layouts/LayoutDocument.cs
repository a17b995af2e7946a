using System.Numerics;

namespace Cadence.Engine.Layouts;

/// <summary>
/// A node of a layout in memory, the one form that files are read into, live trees are captured
/// into and instances are built from. Never changed once built, so one layout can be instantiated
/// again and again.
/// </summary>
internal sealed class LayoutNode
{
    public LayoutNode(string name, LayoutNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public LayoutNode? Parent { get; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Rect data when the node is a UI node; null otherwise.</summary>
    public RectData? Rect { get; set; }

    public List<LayoutComponent> Components { get; } = [];

    public List<LayoutNode> Children { get; } = [];

    /// <summary>The path from the layout root ("" for the root itself), as references write it.</summary>
    public string Path => Parent is null ? "" : Parent.Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>The path with the root's name in front, as messages show it.</summary>
    public string DisplayPath => Parent is null ? Name : $"{Parent.DisplayPath}/{Name}";

    /// <summary>Finds a node by its path from this one, the way <c>Node.Find</c> does: the first child of each name.</summary>
    public LayoutNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            LayoutNode? next = null;
            foreach (var child in node.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }
}

/// <summary>The rect data of a UI node. Defaults are those of a fresh rect.</summary>
internal sealed class RectData
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }
}

/// <summary>A component of a layout node: its type, enabled flag and field values in application order.</summary>
internal sealed class LayoutComponent
{
    public LayoutComponent(LayoutNode node, Type type, string displayName)
    {
        Node = node;
        Type = type;
        DisplayName = displayName;
    }

    public LayoutNode Node { get; }

    public Type Type { get; }

    /// <summary>The name messages use: the registered name, or the type's own.</summary>
    public string DisplayName { get; }

    public bool Enabled { get; set; } = true;

    public List<LayoutField> Fields { get; } = [];
}

/// <summary>
/// A field's value. Plain values are held as themselves; lists as <see cref="ListValue"/>;
/// references inside the layout as <see cref="NodeReference"/> or <see cref="ComponentReference"/>;
/// assets named by path as <see cref="AssetReference"/>. Anything else (a live asset, or a node or
/// component outside the captured tree) is held as the object itself and shared by every instance.
/// </summary>
internal readonly record struct LayoutField(SerializedMember Member, object? Value);

internal sealed class ListValue(object?[] items)
{
    public object?[] Items { get; } = items;
}

internal sealed class NodeReference(LayoutNode target)
{
    public LayoutNode Target { get; } = target;
}

/// <summary>A component of a layout node; a null <see cref="Component"/> means the node's rect.</summary>
internal sealed class ComponentReference(LayoutNode node, LayoutComponent? component)
{
    public LayoutNode Node { get; } = node;

    public LayoutComponent? Component { get; } = component;
}

internal sealed class AssetReference(string path)
{
    public string Path { get; } = path;
}
