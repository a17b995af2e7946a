using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;

namespace Cadence.Engine;

/// <summary>The current frame's input, as game code reads it.</summary>
public static class GameInput
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Whether more than one touch is tracked; off, only the first touch counts.</summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Whether the primary pointer (mouse button or first touch) went down this frame.</summary>
    public static bool PrimaryPointerDown => State.PrimaryPointerDown;

    public static Vector2 PointerPosition => State.PointerPosition();

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
