namespace Cadence.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> can play: layers of named states. A plain object graph (layers,
/// states, clips, curves, keys, events) so that layouts can store it as data; code builds it with
/// <see cref="AddLayer"/>, <see cref="AnimatorLayer.AddState(string, AnimationClip?, float, string?, bool)"/>
/// or <see cref="FromClips"/>.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController()
    {
    }

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; } = "";

    public List<AnimatorLayer> Layers { get; set; } = [];

    public AnimatorController AddLayer(AnimatorLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Layers.Add(layer);
        return this;
    }

    /// <summary>A controller with one layer holding a state per clip, named after the clip, and no default state.</summary>
    public static AnimatorController FromClips(params AnimationClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var layer = new AnimatorLayer("Base");
        foreach (var clip in clips)
        {
            layer.AddState(clip.Name, clip);
        }

        return new AnimatorController().AddLayer(layer);
    }

    /// <summary>Makes <paramref name="state"/> the state <paramref name="layer"/> starts in.</summary>
    public AnimatorController StartingIn(string state, int layer = 0)
    {
        Layers[layer].DefaultState = state;
        return this;
    }

    public override string ToString() => Name;
}
