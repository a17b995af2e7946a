/*
 * Forwards each input query to the window library without keeping state, so answers are those of
 * the library's current frame and a window must be open.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>Reads input straight from the open window.</summary>
internal sealed class RaylibInputSampler : IInputSampler
{
    public Vector2 MousePosition => RL.GetMousePosition();

    public Vector2 WheelMove => RL.GetMouseWheelMoveV();

    public bool IsMouseButtonDown(MouseButton button) => RL.IsMouseButtonDown(button);

    public bool IsMouseButtonPressed(MouseButton button) => RL.IsMouseButtonPressed(button);

    public bool IsMouseButtonReleased(MouseButton button) => RL.IsMouseButtonReleased(button);

    public int TouchPointCount => RL.GetTouchPointCount();

    public int GetTouchPointId(int index) => RL.GetTouchPointId(index);

    public Vector2 GetTouchPosition(int index) => RL.GetTouchPosition(index);

    /// <summary>
    /// Each call takes one key off the library's queue, so a second reader would steal presses from
    /// InputPump. An empty queue gives 0, which casts to KeyboardKey.Null and ends the pump's loop.
    /// </summary>
    public KeyboardKey GetKeyPressed() => (KeyboardKey)RL.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);

    public bool IsKeyReleased(KeyboardKey key) => RL.IsKeyReleased(key);

    public int GetCharPressed() => RL.GetCharPressed();
}
