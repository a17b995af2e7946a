using System.Numerics;

namespace Cadence.Engine.Input;

/// <summary>
/// The input of the current frame, built from the events a host queued since the last frame. A press
/// and a release inside one frame both count: the button reads as pressed and released this frame.
/// With multi-touch off, only the first pointer that went down is seen until it is lifted.
/// </summary>
public sealed class InputState
{
    private const int MaxPointers = 10;
    private readonly Lock _gate = new();
    private readonly List<InputEvent> _incoming = [];
    private readonly List<InputEvent> _frameEvents = [];
    private readonly bool[] _held = new bool[MaxPointers];
    private readonly bool[] _downThisFrame = new bool[MaxPointers];
    private readonly bool[] _upThisFrame = new bool[MaxPointers];
    private readonly Vector2[] _positions = new Vector2[MaxPointers];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysUp = [];
    private int _primaryPointer = -1;

    /// <summary>Whether more than one touch is tracked at a time.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Events of the current frame, in arrival order, after the multi-touch filter.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    /// <summary>Text typed during the current frame.</summary>
    public string TypedText { get; private set; } = "";

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Queues an event for the next frame. Safe to call from any thread.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        lock (_gate)
        {
            _incoming.Add(inputEvent);
        }
    }

    /// <summary>Takes the queued events into the new frame; called by the frame loop.</summary>
    public void BeginFrame()
    {
        Array.Clear(_downThisFrame);
        Array.Clear(_upThisFrame);
        _keysDown.Clear();
        _keysUp.Clear();
        _frameEvents.Clear();
        ScrollDelta = Vector2.Zero;
        lock (_gate)
        {
            foreach (var e in _incoming)
            {
                Apply(e);
            }

            _incoming.Clear();
        }

        TypedText = "";
        foreach (var e in _frameEvents)
        {
            if (e.Kind == InputEventKind.Text)
            {
                TypedText += e.Character;
            }
        }
    }

    private void Apply(InputEvent e)
    {
        var id = e.PointerId;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (!ValidPointer(id) || !AcceptsPointer(id))
                {
                    return;
                }

                _primaryPointer = _primaryPointer < 0 ? id : _primaryPointer;
                _held[id] = true;
                _downThisFrame[id] = true;
                _positions[id] = e.Position;
                break;
            case InputEventKind.PointerUp:
                if (!ValidPointer(id) || !_held[id])
                {
                    return;
                }

                _held[id] = false;
                _upThisFrame[id] = true;
                _positions[id] = e.Position;
                if (_primaryPointer == id)
                {
                    _primaryPointer = -1;
                }

                break;
            case InputEventKind.PointerMove:
                if (!ValidPointer(id) || (!MultiTouchEnabled && _primaryPointer >= 0 && _primaryPointer != id))
                {
                    return;
                }

                _positions[id] = e.Position;
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Scroll;
                break;
            case InputEventKind.KeyDown:
                if (_keysHeld.Add(e.Key))
                {
                    _keysDown.Add(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                if (_keysHeld.Remove(e.Key))
                {
                    _keysUp.Add(e.Key);
                }

                break;
        }

        _frameEvents.Add(e);
    }

    private static bool ValidPointer(int id) => id is >= 0 and < MaxPointers;

    private bool AcceptsPointer(int id) => MultiTouchEnabled || _primaryPointer < 0 || _primaryPointer == id;

    /// <summary>Whether the pointer went down during this frame.</summary>
    public bool GetPointerDown(int pointerId = 0) => ValidPointer(pointerId) && _downThisFrame[pointerId];

    /// <summary>Whether the pointer went up during this frame.</summary>
    public bool GetPointerUp(int pointerId = 0) => ValidPointer(pointerId) && _upThisFrame[pointerId];

    /// <summary>Whether the pointer is held down at the end of the frame's events.</summary>
    public bool GetPointer(int pointerId = 0) => ValidPointer(pointerId) && _held[pointerId];

    /// <summary>Whether the primary pointer (the mouse or the first touch) went down during this frame.</summary>
    public bool PrimaryPointerDown
    {
        get
        {
            foreach (var e in _frameEvents)
            {
                if (e.Kind == InputEventKind.PointerDown && (MultiTouchEnabled ? e.PointerId == 0 : true))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public Vector2 PointerPosition(int pointerId = 0) => ValidPointer(pointerId) ? _positions[pointerId] : default;

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    public bool GetKey(Key key) => _keysHeld.Contains(key);
}
