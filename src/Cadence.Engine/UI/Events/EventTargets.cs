using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI.Events;

/// <summary>How the event system picks the component an event goes to, and whether that component may react.</summary>
public static class EventTargets
{
    /// <summary>The first live, enabled component of type <typeparamref name="T"/> on <paramref name="from"/> or its ancestors.</summary>
    public static T? FindHandler<T>(Node? from)
        where T : class
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var found = OnNode<T>(node);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first live, enabled component of type <typeparamref name="T"/> on the node itself.</summary>
    public static T? OnNode<T>(Node node)
        where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                return handler;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether the canvas groups above a node let its widgets take input: the nearest groups up to
    /// (and including) the first that ignores its parents must all be interactable.
    /// </summary>
    public static bool GroupsAllowInteraction(Node node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            var components = current.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true } group)
                {
                    continue;
                }

                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }

    /// <summary>Whether a handler may react now: alive and enabled, switched on, and under interactable groups.</summary>
    public static bool CanReact(object? handler) =>
        handler is Component { IsActiveAndEnabled: true } component
        && (handler is not IInteractive interactive || interactive.Interactable)
        && GroupsAllowInteraction(component.Node);
}
