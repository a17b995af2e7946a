using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Game.Frame;

/// <summary>Looks a panel's controls up in its layout, reporting the ones a broken layout lacks instead of failing.</summary>
internal static class PanelLayoutLookup
{
    /// <summary>The <typeparamref name="T"/> on the node at <paramref name="path"/> under the panel's layout root; null, with an error logged, when there is none.</summary>
    public static T? FindInLayout<T>(this PanelBase panel, string path)
        where T : Component
    {
        var found = panel.panelTransform.Find(path)?.GetComponent<T>();
        if (found is null)
        {
            Log.Error($"{panel.PanelName}: the layout has no {typeof(T).Name} at \"{path}\".");
        }

        return found;
    }

    /// <summary>Hands clicks of the button at <paramref name="path"/> to <paramref name="onClick"/>; a layout without it is logged by the lookup.</summary>
    public static void WireButton(this PanelBase panel, string path, Action onClick)
    {
        if (panel.FindInLayout<Button>(path) is { } button)
        {
            button.Clicked += onClick;
        }
    }
}
