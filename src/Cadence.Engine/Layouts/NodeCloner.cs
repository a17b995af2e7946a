using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Copies live node trees: names, active flags, placement, rect data and every component with its
/// serialized fields. References to nodes and components inside the copied tree point to the
/// copies; references outside it, and assets, are shared. Anything not serialized starts fresh.
/// </summary>
public static class NodeCloner
{
    /// <summary>
    /// Copies <paramref name="original"/> and its subtree under <paramref name="parent"/> (a root of the
    /// original's scene when null). The copy keeps the original's local placement, or its place in the
    /// world with <paramref name="worldPositionStays"/>. Components wake with their fields set.
    /// </summary>
    public static Node Instantiate(Node original, Node? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        var capture = LayoutCapture.Capture(original, registry: null);
        return LayoutBuilder.Build(capture.Root, parent, original.Name, assets: null, worldPositionStays ? original : null, original.Scene).Root;
    }

    /// <summary>Copies the node of <paramref name="original"/> as <see cref="Instantiate(Node, Node?, bool)"/> does, and returns the copy of the component.</summary>
    public static T Instantiate<T>(T original, Node? parent, bool worldPositionStays = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var node = original.Node;
        var capture = LayoutCapture.Capture(node, registry: null);
        var builder = LayoutBuilder.Build(capture.Root, parent, node.Name, assets: null, worldPositionStays ? node : null, node.Scene);
        var entry = capture.Find(original) ?? throw new ArgumentException($"{original} is on its way out and cannot be copied.", nameof(original));
        return (T)builder.Find(entry)!;
    }
}
