namespace Cadence.Game.Frame;

/// <summary>Events of the panel manager.</summary>
public enum PanelEventType
{
    /// <summary>A registered panel has been closed, whatever its caching mode. Argument: the panel's name (string).</summary>
    PanelClose = 0,
}
