using System.Numerics;
using Cadence.Engine.Input;
using Raylib_cs;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Turns the window's per-frame input into engine events. The window library only compares button
/// states between frames, so the pump keeps its own idea of what is held, derives the edges itself
/// and uses the library's pressed and released flags and its key queue to catch what happens within
/// one frame: a quick click or key tap always produces both its down and its up event.
/// </summary>
internal sealed class InputPump
{
    /// <summary>Touches become pointers 1 up to this; pointer 0 is the mouse.</summary>
    public const int MaxTouches = 9;

    // The queues are drained to the end each frame; a bound keeps a misbehaving source from hanging the frame.
    private const int MaxQueuedPerFrame = 256;

    private readonly IInputSampler _sampler;
    private readonly Action<InputEvent> _sink;
    private readonly bool[] _keyHeld = new bool[KeyMap.KeySlotCount];
    private readonly bool[] _keyWentDown = new bool[KeyMap.KeySlotCount];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly bool[] _touchActive = new bool[MaxTouches];
    private readonly bool[] _touchSeen = new bool[MaxTouches];
    private bool _mouseHeld;
    private bool _hasMousePosition;
    private Vector2 _mousePosition;

    public InputPump(IInputSampler sampler, Action<InputEvent> sink)
    {
        _sampler = sampler;
        _sink = sink;
    }

    /// <summary>Whether the primary mouse button is held as far as the engine has been told.</summary>
    public bool MouseHeld => _mouseHeld;

    /// <summary>Reads this frame's input and sends the events it makes.</summary>
    public void Pump()
    {
        Array.Clear(_keyWentDown);
        PumpMouse();
        PumpTouches();
        PumpKeys();
        PumpText();
    }

    /// <summary>Whether the key went down during the last <see cref="Pump"/>.</summary>
    public bool WentDown(Key key) => (uint)key < (uint)_keyWentDown.Length && _keyWentDown[(int)key];

    private void PumpMouse()
    {
        var position = _sampler.MousePosition;
        if (!_hasMousePosition || position != _mousePosition)
        {
            _hasMousePosition = true;
            _mousePosition = position;
            _sink(InputEvent.Move(position));
        }

        // Only the primary button drives pointer 0: the engine's pointer events carry no button, and a
        // right or middle click must not press whatever lies under the cursor.
        var down = _sampler.IsMouseButtonDown(MouseButton.Left);
        var pressed = _sampler.IsMouseButtonPressed(MouseButton.Left);
        var released = _sampler.IsMouseButtonReleased(MouseButton.Left);
        if (_mouseHeld)
        {
            if (released || !down)
            {
                _sink(InputEvent.Up(position));
                _mouseHeld = false;

                // Released and pressed again since the last frame.
                if (down)
                {
                    _sink(InputEvent.Down(position));
                    _mouseHeld = true;
                }
            }
        }
        else if (down || pressed)
        {
            _sink(InputEvent.Down(position));
            _mouseHeld = true;

            // Pressed and released again since the last frame.
            if (!down)
            {
                _sink(InputEvent.Up(position));
                _mouseHeld = false;
            }
        }

        var wheel = _sampler.WheelMove;
        if (wheel != Vector2.Zero)
        {
            _sink(InputEvent.Wheel(position, wheel));
        }
    }

    private void PumpTouches()
    {
        Array.Clear(_touchSeen);
        var count = Math.Min(_sampler.TouchPointCount, MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var id = _sampler.GetTouchPointId(i);
            var position = _sampler.GetTouchPosition(i);
            var slot = FindTouch(id);
            if (slot < 0)
            {
                slot = FindFreeTouch();
                if (slot < 0)
                {
                    continue;
                }

                _touchActive[slot] = true;
                _touchIds[slot] = id;
                _touchPositions[slot] = position;
                _sink(InputEvent.Down(position, slot + 1));
            }
            else if (position != _touchPositions[slot])
            {
                _touchPositions[slot] = position;
                _sink(InputEvent.Move(position, slot + 1));
            }

            _touchSeen[slot] = true;
        }

        for (var slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchActive[slot] && !_touchSeen[slot])
            {
                _touchActive[slot] = false;
                _sink(InputEvent.Up(_touchPositions[slot], slot + 1));
            }
        }
    }

    private int FindTouch(int id)
    {
        for (var slot = 0; slot < MaxTouches; slot++)
        {
            if (_touchActive[slot] && _touchIds[slot] == id)
            {
                return slot;
            }
        }

        return -1;
    }

    private int FindFreeTouch()
    {
        for (var slot = 0; slot < MaxTouches; slot++)
        {
            if (!_touchActive[slot])
            {
                return slot;
            }
        }

        return -1;
    }

    private void PumpKeys()
    {
        // The press queue keeps every press, even one released again before this frame.
        for (var i = 0; i < MaxQueuedPerFrame; i++)
        {
            var windowKey = _sampler.GetKeyPressed();
            if (windowKey == KeyboardKey.Null)
            {
                break;
            }

            if (!KeyMap.TryToEngine(windowKey, out var key))
            {
                continue;
            }

            if (_keyHeld[(int)key])
            {
                // A new press of a held key means its release fell between two frames.
                _sink(InputEvent.KeyRelease(key));
            }

            _sink(InputEvent.KeyPress(key));
            _keyHeld[(int)key] = true;
            _keyWentDown[(int)key] = true;
        }

        foreach (var key in KeyMap.EngineKeys)
        {
            if (!_keyHeld[(int)key] || !KeyMap.TryToWindow(key, out var windowKey))
            {
                continue;
            }

            if (_sampler.IsKeyReleased(windowKey) || !_sampler.IsKeyDown(windowKey))
            {
                _sink(InputEvent.KeyRelease(key));
                _keyHeld[(int)key] = false;
            }
        }
    }

    private void PumpText()
    {
        for (var i = 0; i < MaxQueuedPerFrame; i++)
        {
            var codepoint = _sampler.GetCharPressed();
            if (codepoint <= 0)
            {
                break;
            }

            if (codepoint < 0x10000)
            {
                if (!char.IsSurrogate((char)codepoint))
                {
                    _sink(InputEvent.TextEntered((char)codepoint));
                }
            }
            else if (codepoint <= 0x10FFFF)
            {
                // Characters beyond the basic plane arrive as their two UTF-16 halves.
                var offset = codepoint - 0x10000;
                _sink(InputEvent.TextEntered((char)(0xD800 + (offset >> 10))));
                _sink(InputEvent.TextEntered((char)(0xDC00 + (offset & 0x3FF))));
            }
        }
    }
}
