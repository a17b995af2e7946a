using System.Numerics;
using Raylib_cs;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The window library's view of input for the current frame, as the host reads it once per frame.
/// It exists so that the translation into engine events can be driven by a script in tests.
/// </summary>
internal interface IInputSampler
{
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the last frame (x sideways, y up).</summary>
    Vector2 WheelMove { get; }

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>Whether the button went down since the last frame.</summary>
    bool IsMouseButtonPressed(MouseButton button);

    /// <summary>Whether the button went up since the last frame.</summary>
    bool IsMouseButtonReleased(MouseButton button);

    int TouchPointCount { get; }

    int GetTouchPointId(int index);

    Vector2 GetTouchPosition(int index);

    /// <summary>The next key from the queue of key presses, or <see cref="KeyboardKey.Null"/> when it is empty.</summary>
    KeyboardKey GetKeyPressed();

    bool IsKeyDown(KeyboardKey key);

    bool IsKeyReleased(KeyboardKey key);

    /// <summary>The next typed character (a Unicode code point) from the queue, or 0 when it is empty.</summary>
    int GetCharPressed();
}
