namespace Cadence.Game.Frame;

/// <summary>A panel waiting in the panel manager's queue, with the arguments it will be opened with.</summary>
public sealed class PanelItem
{
    public PanelItem(Type panel, object?[] para)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(para);
        this.panel = panel;
        this.para = para;
    }

    /// <summary>The panel's type.</summary>
    public readonly Type panel;

    /// <summary>The arguments handed to the panel's OnShow.</summary>
    public readonly object?[] para;
}
