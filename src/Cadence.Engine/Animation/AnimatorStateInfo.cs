namespace Cadence.Engine.Animation;

/// <summary>
/// Where a layer's current state is. <see cref="NormalizedTime"/> counts plays of the clip since the
/// state was entered: 0.5 is halfway through the first play, 2.25 a quarter into a looping clip's
/// third loop; a clip that does not loop goes on past 1 while it holds its end.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>What a layer that plays nothing reports.</summary>
    public static AnimatorStateInfo None { get; } = new("", 0f, 0f, false);

    /// <summary>Whether the layer is in a state at all.</summary>
    public bool IsValid => !string.IsNullOrEmpty(Name);

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
