using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Animation;

/// <summary>
/// One animator's view of one clip: the node and component each curve drives, and the delegates
/// each event calls. Curve targets are looked up again whenever the scene's hierarchy or
/// component set has changed since the last look; event handlers whenever the components of the
/// animator's own node have changed. Between changes nothing is looked up or allocated.
/// </summary>
internal sealed class ClipBinding
{
    private static readonly Delegate[] s_noHandlers = [];

    private readonly Node?[] _nodes;
    private readonly Component?[] _components;
    private readonly Delegate[]?[] _handlers;
    private Component[] _handlerComponents = [];
    private int _hierarchyVersion = -1;
    private int _componentsVersion = -1;

    public ClipBinding(CompiledClip clip)
    {
        Clip = clip;
        _nodes = new Node?[clip.Curves.Length];
        _components = new Component?[clip.Curves.Length];
        _handlers = new Delegate[]?[clip.Events.Length];
    }

    public CompiledClip Clip { get; }

    /// <summary>Writes every curve's value at <paramref name="time"/> to its target.</summary>
    public void Write(Animator animator, float time)
    {
        var scene = animator.Node.Scene;
        if (scene.HierarchyVersion != _hierarchyVersion || scene.ComponentsVersion != _componentsVersion)
        {
            ResolveTargets(animator);
            _hierarchyVersion = scene.HierarchyVersion;
            _componentsVersion = scene.ComponentsVersion;
        }

        var curves = Clip.Curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var node = _nodes[i];
            if (node is null || node.IsDestroying)
            {
                continue;
            }

            var curve = curves[i];
            if (curve.Target != TargetKind.Node && _components[i] is null)
            {
                continue;
            }

            PropertyWriter.Write(curve, node, _components[i], time);
        }
    }

    /// <summary>The delegates event <paramref name="index"/> calls; empty when no component of the node has the method.</summary>
    public Delegate[] HandlersFor(Animator animator, int index)
    {
        if (!SameComponents(animator.Node.Components))
        {
            Array.Clear(_handlers);
            _handlerComponents = [.. animator.Node.Components];
        }

        return _handlers[index] ??= Bind(animator, Clip.Events[index]);
    }

    private bool SameComponents(IReadOnlyList<Component> components)
    {
        if (components.Count != _handlerComponents.Length)
        {
            return false;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (!ReferenceEquals(components[i], _handlerComponents[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Delegate[] Bind(Animator animator, CompiledEvent animationEvent)
    {
        List<Delegate>? found = null;
        foreach (var component in animator.Node.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (EventMethods.Bind(component, animationEvent) is { } handler)
            {
                (found ??= []).Add(handler);
            }
        }

        return found is null ? s_noHandlers : [.. found];
    }

    private void ResolveTargets(Animator animator)
    {
        var root = animator.Node;
        var curves = Clip.Curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            var node = root.Find(curve.Path, skipDestroying: true);
            _nodes[i] = node;
            _components[i] = node is null ? null : ComponentFor(node, curve.Target);
            if (node is null || (curve.Target != TargetKind.Node && _components[i] is null))
            {
                animator.ReportMissingTarget(Clip, curve, node);
            }
        }
    }

    private static Component? ComponentFor(Node node, TargetKind target) => target switch
    {
        TargetKind.CanvasGroup => node.GetComponent<CanvasGroup>(),
        TargetKind.Graphic => node.GetComponent<Graphic>(),
        TargetKind.Image => node.GetComponent<Image>(),
        TargetKind.Rect => node.Rect,
        _ => null,
    };
}
