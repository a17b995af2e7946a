using Cadence.Engine.Mathematics;

namespace Cadence.Engine.UI.Widgets;

/// <summary>The colour multipliers a selectable applies to its target graphic in each state.</summary>
public readonly record struct SelectableTints(Color Normal, Color Pressed, Color Disabled)
{
    /// <summary>White when idle, a little darker while held, darker and half transparent when switched off.</summary>
    public static readonly SelectableTints Default = new(
        Color.White,
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The look a selectable is showing.</summary>
public enum SelectableState
{
    Normal,
    Pressed,
    Disabled,
}
