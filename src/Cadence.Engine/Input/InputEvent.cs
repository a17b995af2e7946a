/*
 * Carries one input as an immutable value whose Kind decides which of the other fields matter; the
 * factories fill the rest with neutral values such as Key.None. InputState applies queued events
 * in arrival order.
 */
using System.Numerics;

namespace Cadence.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Scroll,
    /// <summary>
    /// A repeat while the key is held still joins FrameEvents, but GetKeyDown ignores it.
    /// </summary>
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>
/// One input event from a host. Pointer positions are in window pixels, origin top left; pointer 0
/// is the mouse or the first touch.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, Key Key, Vector2 Scroll, char Character)
{
    /// <summary>
    /// InputState drops ids outside 0 to 9, so a press with id 10 has no effect.
    /// </summary>
    public static InputEvent Down(Vector2 position, int pointerId = 0) => new(InputEventKind.PointerDown, pointerId, position, Key.None, default, '\0');

    public static InputEvent Up(Vector2 position, int pointerId = 0) => new(InputEventKind.PointerUp, pointerId, position, Key.None, default, '\0');

    public static InputEvent Move(Vector2 position, int pointerId = 0) => new(InputEventKind.PointerMove, pointerId, position, Key.None, default, '\0');

    /// <summary>
    /// Scrolls within one frame add up: (0, 1) and (0, 2) give (0, 3). The position leaves
    /// PointerPosition unchanged.
    /// </summary>
    public static InputEvent Wheel(Vector2 position, Vector2 scroll) => new(InputEventKind.Scroll, 0, position, Key.None, scroll, '\0');

    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, 0, default, key, default, '\0');

    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, 0, default, key, default, '\0');

    /// <summary>
    /// Holds one UTF-16 unit, so a character beyond that takes two events in order.
    /// </summary>
    public static InputEvent TextEntered(char character) => new(InputEventKind.Text, 0, default, Key.None, default, character);
}
