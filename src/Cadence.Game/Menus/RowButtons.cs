using Cadence.Engine.UI.Widgets;

namespace Cadence.Game.Menus;

/// <summary>Wires a row's buttons so that each button answers once, however often the row wires itself.</summary>
internal static class RowButtons
{
    /// <summary>Hooks <paramref name="handler"/> to <paramref name="button"/> unless it is the button already wired in <paramref name="wired"/>.</summary>
    public static void Wire(ref Button? wired, Button? button, Action handler)
    {
        if (button is null || ReferenceEquals(wired, button))
        {
            return;
        }

        wired?.Clicked -= handler;
        button.Clicked += handler;
        wired = button;
    }
}
