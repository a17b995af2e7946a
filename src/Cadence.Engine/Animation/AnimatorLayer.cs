namespace Cadence.Engine.Animation;

/// <summary>
/// One of an animator's independent tracks: its states, one of which plays at a time. Layers are
/// written in order, so a later layer overrides an earlier one on any property both drive.
/// </summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer()
    {
    }

    public AnimatorLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; } = "";

    /// <summary>
    /// 1 by default. A layer with a weight above zero writes its values over the layers before it;
    /// at zero or below it still plays (time runs and events fire) but writes nothing. Values are
    /// not blended.
    /// </summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer starts in; empty to play nothing until told to.</summary>
    public string DefaultState { get; set; } = "";

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>Adds a state; <paramref name="next"/> names the state that follows it once it finishes.</summary>
    public AnimatorLayer AddState(string name, AnimationClip? clip, float speed = 1f, string? next = null, bool isDefault = false)
    {
        States.Add(new AnimatorState(name, clip, speed) { NextState = next ?? "" });
        if (isDefault)
        {
            DefaultState = name;
        }

        return this;
    }

    public AnimatorLayer AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        States.Add(state);
        return this;
    }

    /// <summary>The first state called <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state is not null && string.Equals(state.Name, name, StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
