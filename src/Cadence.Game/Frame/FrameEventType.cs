namespace Cadence.Game.Frame;

/// <summary>Application-level events: start-up, pointer presses and focus changes.</summary>
public enum FrameEventType
{
    /// <summary>The primary pointer went down this frame. No argument.</summary>
    OnMouseClickDown = 1,

    /// <summary>The start-up broadcast, sent once on the first frame. No argument.</summary>
    FrameWorkInit = 2,

    FrameWorkLanuch = 3,

    CustomInit = 4,

    Update = 5,

    /// <summary>The application lost focus. No argument.</summary>
    OnAppHome = 6,

    /// <summary>The application regained focus. Argument: seconds away (float).</summary>
    OnAppBack = 7,

    Restore = 8,
}
