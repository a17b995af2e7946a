namespace Cadence.Engine.Animation;

/// <summary>
/// A named state of an animator layer: a clip played at a speed, and optionally the state the
/// layer moves on to once this one has played to <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; set; } = "";

    /// <summary>The clip played; a state without one does nothing and is finished at once.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the clip's playback rate; below zero counts as zero.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state to move to when this one finishes; empty to stay (holding or looping).</summary>
    public string NextState { get; set; } = "";

    /// <summary>
    /// When this state counts as finished for <see cref="NextState"/>, in plays of the clip since the
    /// state was entered: 1 is the end of the clip, 2 the end of a looping clip's second loop.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    public override string ToString() => Name;
}
