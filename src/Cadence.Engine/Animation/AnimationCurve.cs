namespace Cadence.Engine.Animation;

/// <summary>Keys for one property of one node, found by its path from the animator's node.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve()
    {
    }

    public AnimationCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        Path = path;
        Property = property;
        Keys = [.. keys];
    }

    /// <summary>Child names separated by "/" from the animator's node; empty for the animator's node itself.</summary>
    public string Path { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>The keys in any order; they are sorted by time when the clip is first played.</summary>
    public List<Keyframe> Keys { get; set; } = [];
}
