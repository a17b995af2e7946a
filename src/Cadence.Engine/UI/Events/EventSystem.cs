using System.Numerics;
using System.Runtime.CompilerServices;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI.Events;

/// <summary>
/// Routes the frame's pointer and keyboard input to UI handlers. One per runtime, made on first use
/// through <see cref="For"/>; it runs at <see cref="FrameStage.EarlyUpdate"/>, after input is read
/// and before any component's Start or Update, taking the frame's events in the order they came.
/// <para>
/// A pointer event goes to the front-most graphic under the pointer (see <see cref="Raycast"/>) and
/// from there to the first handler of the event's kind on that graphic's node or its ancestors. The
/// release goes to the handler that took the press, wherever the pointer is by then; a click needs
/// the release over the same click handler with no drag in between; a drag starts once the held
/// pointer has moved more than <see cref="DragThreshold"/> pixels from the press and goes to the
/// first drag handler up from the pressed node. One press is routed at a time: while a pointer is
/// held, other pointers are ignored. A handler that cannot react (see <see cref="EventTargets.CanReact"/>)
/// is not called but still takes the event, so nothing behind it gets it.
/// </para>
/// </summary>
public sealed class EventSystem : IFrameStep
{
    private static readonly ConditionalWeakTable<Runtime, EventSystem> s_systems = new();

    private readonly Runtime _runtime;
    private readonly UiRaycaster _raycaster;
    private readonly PointerEventData _pointer = new();
    private readonly PointerEventData _wheel = new();
    private int _pressedPointer = -1;
    private IPointerClickHandler? _clickCandidate;
    private IDragHandler? _dragCandidate;
    private IPointerClickHandler? _lastClicked;
    private Node? _hovered;
    private Component? _selected;

    private EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        _raycaster = new UiRaycaster(runtime.Scene);
    }

    /// <summary>The event system of <paramref name="runtime"/>, registered on first use.</summary>
    public static EventSystem For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_systems.GetValue(runtime, static r =>
        {
            var system = new EventSystem(r);
            r.AddFrameStep(FrameStage.EarlyUpdate, system);
            return system;
        });
    }

    /// <summary>The event system of the running game.</summary>
    public static EventSystem Current => For(Runtime.Current);

    /// <summary>How far the held pointer must move from the press before a drag starts, in pixels.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest pause between clicks that still counts them as one multiple click, in seconds.</summary>
    public double MultiClickTime { get; set; } = 0.3;

    /// <summary>The component that receives keys and typed characters, if it is a <see cref="IKeyboardHandler"/>.</summary>
    public Component? Selected => _selected is { IsActiveAndEnabled: true } ? _selected : null;

    /// <summary>The pointer being held, or null.</summary>
    public PointerEventData? CurrentPress => _pressedPointer >= 0 ? _pointer : null;

    /// <summary>The hits of the last raycast, front-most first; kept between frames until the next pointer event or <see cref="ClearHits"/>.</summary>
    public IReadOnlyList<Graphic> LastHits => _raycaster.Hits;

    /// <summary>Makes <paramref name="component"/> the one that receives keys; null clears the selection.</summary>
    public void SetSelected(Component? component)
    {
        if (component == _selected)
        {
            return;
        }

        var previous = _selected;
        _selected = component;
        if (previous is IDeselectHandler deselect && !previous.IsDestroyed)
        {
            deselect.OnDeselect();
        }

        if (component is ISelectHandler select && _selected == component)
        {
            select.OnSelect();
        }
    }

    /// <summary>Empties the hit list kept from the last raycast, so that it holds on to no graphic.</summary>
    public void ClearHits() => _raycaster.Clear();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic under a window point,
    /// front-most first. A graphic counts when it is enabled with its raycast target on, its node is
    /// active, the point is inside its rectangle and inside every enclosing <see cref="IRaycastClip"/>,
    /// every enabled <see cref="IRaycastFilter"/> on its node or above accepts the point, and the
    /// nearest enclosing canvas groups (up to one that ignores its parents) all block raycasts.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _raycaster.Prepare(_runtime.ScreenSize);
        RaycastFront(screenPoint, out _);
        results.Clear();
        results.AddRange(_raycaster.Hits);
    }

    /// <summary>A window pixel in a canvas's world space; with no canvas, as a centred canvas at scale 1 would see it.</summary>
    public static Vector2 ScreenToWorld(Canvas? canvas, Vector2 screen, Vector2 screenSize) =>
        canvas?.ScreenToWorld(screen, screenSize)
        ?? new Vector2(screen.X - (screenSize.X / 2f), (screenSize.Y / 2f) - screen.Y);

    void IFrameStep.Step()
    {
        _raycaster.Prepare(_runtime.ScreenSize);
        var events = _runtime.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    OnDown(e.Position, e.PointerId);
                    break;
                case InputEventKind.PointerMove:
                    OnMove(e.Position, e.PointerId);
                    break;
                case InputEventKind.PointerUp:
                    OnUp(e.Position, e.PointerId);
                    break;
                case InputEventKind.Scroll:
                    OnWheel(e.Position, e.Scroll);
                    break;
                case InputEventKind.KeyDown:
                    if (Selected is IKeyboardHandler keys && EventTargets.CanReact(keys))
                    {
                        keys.OnKey(e.Key);
                    }

                    break;
                case InputEventKind.Text:
                    if (Selected is IKeyboardHandler text && EventTargets.CanReact(text))
                    {
                        text.OnText(e.Character);
                    }

                    break;
            }
        }

        if (_selected is { IsDestroyed: true })
        {
            _selected = null;
        }
    }

    // ---------------------------------------------------------------- pointer

    private Graphic? RaycastFront(Vector2 screen, out Canvas? canvas)
    {
        _raycaster.Raycast(screen, _runtime.ScreenSize);
        var hits = _raycaster.Hits;
        if (hits.Count == 0)
        {
            canvas = _raycaster.Canvases.Count > 0 ? _raycaster.Canvases[^1] : null;
            return null;
        }

        canvas = _raycaster.HitCanvases[0];
        return hits[0];
    }

    private void OnDown(Vector2 position, int pointerId)
    {
        if (_pressedPointer >= 0)
        {
            return;
        }

        var hit = RaycastFront(position, out var canvas);
        var data = _pointer;
        data.ClearPress();
        data.PointerId = pointerId;
        data.Button = PointerButton.Primary;
        data.Canvas = canvas;
        data.Position = data.PressPosition = position;
        data.WorldPosition = data.PressWorldPosition = ScreenToWorld(canvas, position, _runtime.ScreenSize);
        data.CurrentHit = hit;
        data.PressedNode = hit?.Node;
        _pressedPointer = pointerId;
        if (pointerId == 0)
        {
            SetHovered(hit?.Node, data);
        }

        var node = hit?.Node;
        var keyboard = EventTargets.FindHandler<IKeyboardHandler>(node);
        SetSelected(EventTargets.CanReact(keyboard) ? (Component)keyboard! : null);

        var down = EventTargets.FindHandler<IPointerDownHandler>(node);
        if (EventTargets.CanReact(down))
        {
            data.PressHandler = (Component)down!;
            data.ClearUse();
            down!.OnPointerDown(data);
        }

        _clickCandidate = EventTargets.FindHandler<IPointerClickHandler>(node);
        _dragCandidate = EventTargets.FindHandler<IDragHandler>(node);
        if (_dragCandidate is IInitializeDragHandler initialize && EventTargets.CanReact(_dragCandidate))
        {
            data.ClearUse();
            initialize.OnInitializeDrag(data);
        }
    }

    private void OnMove(Vector2 position, int pointerId)
    {
        if (_pressedPointer < 0)
        {
            if (pointerId == 0)
            {
                Hover(position);
            }

            return;
        }

        if (pointerId != _pressedPointer)
        {
            return;
        }

        var data = _pointer;
        data.Delta = position - data.Position;
        data.Position = position;
        data.WorldPosition = ScreenToWorld(data.Canvas, position, _runtime.ScreenSize);
        if (pointerId == 0)
        {
            // Hover follows the held mouse too, without changing whose press it is.
            var hit = RaycastFront(position, out _);
            data.CurrentHit = hit;
            SetHovered(hit?.Node, data);
        }

        if (!data.IsDragging && _dragCandidate is not null && PastThreshold(data) && EventTargets.CanReact(_dragCandidate))
        {
            data.IsDragging = true;
            data.DragHandler = (Component)_dragCandidate;
            if (_dragCandidate is IBeginDragHandler begin)
            {
                data.ClearUse();
                begin.OnBeginDrag(data);
            }
        }

        if (data.IsDragging && data.Delta != Vector2.Zero && _dragCandidate is not null && EventTargets.CanReact(_dragCandidate))
        {
            data.ClearUse();
            _dragCandidate.OnDrag(data);
        }
    }

    private bool PastThreshold(PointerEventData data)
    {
        var distance = Vector2.DistanceSquared(data.Position, data.PressPosition);
        return data.UseDragThreshold ? distance > DragThreshold * DragThreshold : distance > 0f;
    }

    private void OnUp(Vector2 position, int pointerId)
    {
        if (pointerId != _pressedPointer)
        {
            return;
        }

        var data = _pointer;
        if (position != data.Position)
        {
            OnMove(position, pointerId);
        }

        var hit = RaycastFront(position, out _);
        data.CurrentHit = hit;
        data.Delta = Vector2.Zero;

        // Sent even if the handler was switched off meanwhile, so that it can let go of its pressed look.
        if (data.PressHandler is IPointerUpHandler up && data.PressHandler.IsActiveAndEnabled)
        {
            data.ClearUse();
            up.OnPointerUp(data);
        }

        if (!data.IsDragging && _clickCandidate is not null
            && EventTargets.FindHandler<IPointerClickHandler>(hit?.Node) == _clickCandidate
            && EventTargets.CanReact(_clickCandidate))
        {
            var now = _runtime.Clock.UnscaledTime;
            data.ClickCount = _lastClicked == _clickCandidate && now - data.ClickTime <= MultiClickTime ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            _lastClicked = _clickCandidate;
            data.ClearUse();
            _clickCandidate.OnPointerClick(data);
        }

        if (data.IsDragging && _dragCandidate is IEndDragHandler end && ((Component)_dragCandidate).IsActiveAndEnabled)
        {
            data.ClearUse();
            end.OnEndDrag(data);
        }

        _pressedPointer = -1;
        _clickCandidate = null;
        _dragCandidate = null;
        data.ClearPress();
    }

    private void OnWheel(Vector2 position, Vector2 scroll)
    {
        var hit = RaycastFront(position, out var canvas);
        var data = _wheel;
        data.Canvas = canvas;
        data.Position = position;
        data.WorldPosition = ScreenToWorld(canvas, position, _runtime.ScreenSize);
        data.CurrentHit = hit;
        data.ScrollDelta = scroll;
        var handler = EventTargets.FindHandler<IScrollHandler>(hit?.Node);
        if (EventTargets.CanReact(handler))
        {
            data.ClearUse();
            handler!.OnScroll(data);
        }
    }

    // ---------------------------------------------------------------- hover

    private void Hover(Vector2 position)
    {
        var hit = RaycastFront(position, out var canvas);
        var data = _pointer;
        data.PointerId = 0;
        data.Canvas = canvas;
        data.Delta = position - data.Position;
        data.Position = position;
        data.WorldPosition = ScreenToWorld(canvas, position, _runtime.ScreenSize);
        data.CurrentHit = hit;
        SetHovered(hit?.Node, data);
    }

    /// <summary>Tells the nodes the pointer left, then the nodes it came over, up to the node both share.</summary>
    private void SetHovered(Node? next, PointerEventData data)
    {
        if (next == _hovered)
        {
            return;
        }

        var previous = _hovered;
        _hovered = next;
        var shared = SharedAncestor(previous, next);
        for (var node = previous; node is not null && node != shared; node = node.Parent)
        {
            if (!node.IsDestroyed && EventTargets.OnNode<IPointerExitHandler>(node) is { } exit)
            {
                data.ClearUse();
                exit.OnPointerExit(data);
            }
        }

        for (var node = next; node is not null && node != shared; node = node.Parent)
        {
            if (EventTargets.OnNode<IPointerEnterHandler>(node) is { } enter)
            {
                data.ClearUse();
                enter.OnPointerEnter(data);
            }
        }
    }

    private static Node? SharedAncestor(Node? a, Node? b)
    {
        for (var node = a; node is not null; node = node.Parent)
        {
            if (b is not null && b.IsChildOf(node))
            {
                return node;
            }
        }

        return null;
    }
}
