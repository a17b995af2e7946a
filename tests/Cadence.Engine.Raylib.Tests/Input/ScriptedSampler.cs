using System.Numerics;
using Raylib_cs;

namespace Cadence.Engine.Raylib.Tests.Input;

/// <summary>
/// Input as the window library would report it for one frame, set by a test. The per-frame flags
/// (pressed, released, wheel) and the queues are cleared by <see cref="NextFrame"/>, as the library does.
/// </summary>
internal sealed class ScriptedSampler : IInputSampler
{
    public Vector2 MousePosition { get; set; }

    public Vector2 WheelMove { get; set; }

    public bool LeftDown { get; set; }

    public bool LeftPressed { get; set; }

    public bool LeftReleased { get; set; }

    public List<(int Id, Vector2 Position)> Touches { get; } = [];

    public Queue<KeyboardKey> KeyQueue { get; } = new();

    public HashSet<KeyboardKey> KeysDown { get; } = [];

    public HashSet<KeyboardKey> KeysReleased { get; } = [];

    public Queue<int> Characters { get; } = new();

    public int TouchPointCount => Touches.Count;

    public void NextFrame()
    {
        LeftPressed = false;
        LeftReleased = false;
        WheelMove = Vector2.Zero;
        KeysReleased.Clear();
    }

    /// <summary>A key that went down and is still held.</summary>
    public void Press(KeyboardKey key)
    {
        KeyQueue.Enqueue(key);
        KeysDown.Add(key);
    }

    public void Release(KeyboardKey key)
    {
        KeysDown.Remove(key);
        KeysReleased.Add(key);
    }

    public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && LeftDown;

    public bool IsMouseButtonPressed(MouseButton button) => button == MouseButton.Left && LeftPressed;

    public bool IsMouseButtonReleased(MouseButton button) => button == MouseButton.Left && LeftReleased;

    public int GetTouchPointId(int index) => Touches[index].Id;

    public Vector2 GetTouchPosition(int index) => Touches[index].Position;

    public KeyboardKey GetKeyPressed() => KeyQueue.Count > 0 ? KeyQueue.Dequeue() : KeyboardKey.Null;

    public bool IsKeyDown(KeyboardKey key) => KeysDown.Contains(key);

    public bool IsKeyReleased(KeyboardKey key) => KeysReleased.Contains(key);

    public int GetCharPressed() => Characters.Count > 0 ? Characters.Dequeue() : 0;
}
