using System.Collections;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Builds live nodes from a layout in memory. The tree is built under an inactive root: nodes with
/// their placement and rect data first, then every component, then every field (so that references
/// find their targets), and only then is the root activated, so that each component wakes with its
/// fields set and its subtree in place.
/// </summary>
internal sealed class LayoutBuilder
{
    /// <summary>Stands for an asset that could not be loaded; the field keeps the value it had.</summary>
    private static readonly object s_unresolved = new();

    private readonly string _layout;
    private readonly IAssetResolver? _assets;
    private readonly Dictionary<LayoutNode, Node> _nodes = [];
    private readonly Dictionary<LayoutComponent, Component> _components = [];
    private readonly List<(LayoutComponent Entry, Component Live)> _order = [];

    private LayoutBuilder(string layout, IAssetResolver? assets)
    {
        _layout = layout;
        _assets = assets;
    }

    /// <summary>
    /// Builds <paramref name="root"/> under <paramref name="parent"/> (a root of the current scene when
    /// null), keeping its local placement, or the world placement of <paramref name="keepWorldOf"/> when given.
    /// </summary>
    public static LayoutBuilder Build(LayoutNode root, Node? parent, string layout, IAssetResolver? assets, Node? keepWorldOf = null, Scene? scene = null)
    {
        var builder = new LayoutBuilder(layout, assets);
        builder.Run(root, parent, parent?.Scene ?? scene ?? Runtime.Current.Scene, keepWorldOf);
        return builder;
    }

    public Node Root { get; private set; } = null!;

    /// <summary>The live copy of a component of the layout.</summary>
    public Component? Find(ComponentReference reference) =>
        reference.Component is null ? _nodes[reference.Node].Rect : _components[reference.Component];

    private void Run(LayoutNode root, Node? parent, Scene scene, Node? keepWorldOf)
    {
        var node = scene.CreateNode(root.Name);
        node.SetActive(false);
        Root = node;
        try
        {
            if (parent is not null)
            {
                node.SetParent(parent, worldPositionStays: false);
            }

            Place(node, root);
            if (keepWorldOf is not null)
            {
                KeepWorldPlacement(node, keepWorldOf);
            }

            AddComponents(node, root);
            AddChildren(node, root, scene);
            SetFields();
        }
        catch
        {
            // Nothing in the half-built tree has woken, so it goes without a single callback.
            scene.Runtime.Lifecycle.DestroyNow(node);
            throw;
        }

        node.SetActive(root.Active);
    }

    private void AddChildren(Node node, LayoutNode entry, Scene scene)
    {
        foreach (var childEntry in entry.Children)
        {
            var child = scene.CreateNode(childEntry.Name, node);
            child.SetActive(childEntry.Active);
            Place(child, childEntry);
            AddComponents(child, childEntry);
            AddChildren(child, childEntry, scene);
        }
    }

    private void Place(Node node, LayoutNode entry)
    {
        _nodes.Add(entry, node);
        node.LocalPosition = entry.Position;
        node.LocalEulerAngles = entry.Rotation;
        node.LocalScale = entry.Scale;
        if (entry.Rect is not { } data)
        {
            return;
        }

        // Anchors and pivot decide what the size and the anchored position mean, so they go first;
        // the anchored position goes last and settles the local position's x and y.
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = data.AnchorMin;
        rect.AnchorMax = data.AnchorMax;
        rect.Pivot = data.Pivot;
        rect.SizeDelta = data.SizeDelta;
        rect.AnchoredPosition = data.AnchoredPosition;
    }

    private static void KeepWorldPlacement(Node node, Node original)
    {
        node.Position = original.Position;
        node.EulerAngles = original.EulerAngles;
        var world = original.LossyScale;
        var parent = node.Parent?.LossyScale ?? System.Numerics.Vector3.One;
        node.LocalScale = new System.Numerics.Vector3(
            parent.X == 0 ? world.X : world.X / parent.X,
            parent.Y == 0 ? world.Y : world.Y / parent.Y,
            parent.Z == 0 ? world.Z : world.Z / parent.Z);
    }

    private void AddComponents(Node node, LayoutNode entry)
    {
        foreach (var componentEntry in entry.Components)
        {
            var component = node.AddComponent(componentEntry.Type);
            component.Enabled = componentEntry.Enabled;
            _components.Add(componentEntry, component);
            _order.Add((componentEntry, component));
        }
    }

    private void SetFields()
    {
        foreach (var (entry, component) in _order)
        {
            foreach (var field in entry.Fields)
            {
                var site = new LayoutSite(_layout, entry.Node.DisplayPath, entry.DisplayName, field.Member.Name);
                var value = Materialize(field.Value, field.Member.Shape, site);
                if (value == s_unresolved)
                {
                    continue;
                }

                try
                {
                    field.Member.Set(component, value);
                }
                catch (Exception exception) when (exception is not LayoutException)
                {
                    throw site.Error($"setting it failed: {exception.Message}", exception);
                }
            }
        }
    }

    private object? Materialize(object? value, ValueShape shape, LayoutSite site)
    {
        if (value is not ListValue list)
        {
            return MaterializeSingle(value, shape.Type, site);
        }

        // Every instance gets lists of its own.
        var itemType = shape.Element!.Type;
        IList result = shape.IsArray
            ? Array.CreateInstance(itemType, list.Items.Length)
            : (IList)Activator.CreateInstance(shape.Type, list.Items.Length)!;
        for (var i = 0; i < list.Items.Length; i++)
        {
            var item = MaterializeSingle(list.Items[i], itemType, site);
            item = item == s_unresolved ? null : item;
            if (shape.IsArray)
            {
                result[i] = item;
            }
            else
            {
                result.Add(item);
            }
        }

        return result;
    }

    private object? MaterializeSingle(object? value, Type type, LayoutSite site) => value switch
    {
        NodeReference node => _nodes[node.Target],
        ComponentReference component => Find(component),
        AssetReference asset => Resolve(asset.Path, type, site),
        _ => value,
    };

    private object? Resolve(string path, Type type, LayoutSite site)
    {
        if (_assets is null)
        {
            Log.Error($"{site}: asset '{path}' cannot be loaded, because the layout has no asset resolver.");
            return s_unresolved;
        }

        var asset = _assets.Resolve(path, type);
        if (asset is null)
        {
            Log.Error($"{site}: asset '{path}' could not be loaded as a {type.Name}.");
            return s_unresolved;
        }

        if (!type.IsInstanceOfType(asset))
        {
            Log.Error($"{site}: asset '{path}' is a {asset.GetType().Name}, not a {type.Name}.");
            return s_unresolved;
        }

        return asset;
    }
}
