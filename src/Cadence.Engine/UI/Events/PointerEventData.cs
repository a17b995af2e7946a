using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI.Events;

/// <summary>Which button of the pointer. Hosts report the primary button (left mouse button or a touch) only.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}

/// <summary>
/// The state of the pointer as a handler sees it. The event system keeps one instance for the
/// pressed pointer and hands the same instance to every handler of that press, so a handler must
/// not keep it beyond its call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse or the first touch; touches after it count up.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Where the pointer is, in window pixels (origin top left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>
    /// <see cref="Position"/> in the world space (layout units, y up) of <see cref="Canvas"/>: the
    /// pressed canvas while the pointer is held, the canvas under the pointer otherwise.
    /// </summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>How far the pointer moved since the previous event of this pointer, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Where the pointer went down, in the world space of <see cref="Canvas"/>.</summary>
    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The wheel's turn for scroll events; positive y is the wheel rolled away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Consecutive clicks on the same handler, each within <see cref="EventSystem.MultiClickTime"/> of the last.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled game time of the last click, in seconds.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The canvas whose world space <see cref="WorldPosition"/> is given in, or null over no canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The front-most graphic under the pointer at this event.</summary>
    public Graphic? CurrentHit { get; internal set; }

    /// <summary>The node of the graphic hit by the press.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The handler that received the press, and will receive the release.</summary>
    public Component? PressHandler { get; internal set; }

    /// <summary>The handler receiving the drag, once the press has turned into one.</summary>
    public Component? DragHandler { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Whether the pointer must move past <see cref="EventSystem.DragThreshold"/> before a drag starts.
    /// Set back to true at every press; a handler may clear it in <see cref="IInitializeDragHandler.OnInitializeDrag"/>.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a handler marked this event as dealt with; cleared before each event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ClearUse() => Used = false;

    internal void ClearPress()
    {
        PressedNode = null;
        PressHandler = null;
        DragHandler = null;
        IsDragging = false;
        UseDragThreshold = true;
        Delta = Vector2.Zero;
    }
}
