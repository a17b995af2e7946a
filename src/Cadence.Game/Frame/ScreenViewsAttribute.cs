namespace Cadence.Game.Frame;

/// <summary>
/// Names the views a screen can open in besides its usual one, given as the first argument to
/// <see cref="PanelController.Open(Type, object[])"/>; the command line offers them as "Screen:view".
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenViewsAttribute(params string[] views) : Attribute
{
    public IReadOnlyList<string> Views { get; } = views;
}
