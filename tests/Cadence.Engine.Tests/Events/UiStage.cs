using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.Tests.Events;

/// <summary>
/// A headless game with one full-screen canvas at 1920×1080, where layout units are pixels with the
/// origin at the screen's centre and y up. Pointer helpers take layout positions and send window pixels.
/// </summary>
internal sealed class UiStage
{
    public UiStage(Vector2? screenSize = null)
    {
        Host = TestHost.Create();
        if (screenSize is { } size)
        {
            Host.Runtime.ScreenSize = size;
        }

        Root = AddCanvas("Canvas");
        Events = EventSystem.For(Host.Runtime);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Node Root { get; }

    public EventSystem Events { get; }

    public Node AddCanvas(string name, int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        node.AddComponent<CanvasScaler>();
        return node;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="centre"/> (relative to the parent's centre).</summary>
    public static Node Box(string name, Node parent, Vector2 centre, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return node;
    }

    /// <summary>A box with an image that the pointer can hit.</summary>
    public static Image Panel(string name, Node parent, Vector2 centre, Vector2 size) =>
        Box(name, parent, centre, size).AddComponent<Image>();

    /// <summary>A layout position on a 1920×1080 screen as a window pixel.</summary>
    public static Vector2 Px(float x, float y) => new(960f + x, 540f - y);

    public static Vector2 Px(Vector2 world) => Px(world.X, world.Y);

    public void Press(Vector2 world, int pointer = 0)
    {
        Host.Send(InputEvent.Down(Px(world), pointer));
        Host.Step();
    }

    public void MoveTo(Vector2 world, int pointer = 0)
    {
        Host.Send(InputEvent.Move(Px(world), pointer));
        Host.Step();
    }

    public void Release(Vector2 world, int pointer = 0)
    {
        Host.Send(InputEvent.Up(Px(world), pointer));
        Host.Step();
    }

    /// <summary>Press and release in one frame.</summary>
    public void Tap(Vector2 world)
    {
        Host.Send(InputEvent.Down(Px(world)));
        Host.Send(InputEvent.Up(Px(world)));
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps one frame apart, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        if (release)
        {
            Release(to);
        }
    }

    /// <summary>Names of what a raycast at a layout position hits, front-most first.</summary>
    public List<string> HitNames(Vector2 world)
    {
        var hits = new List<Graphic>();
        Events.Raycast(Px(world), hits);
        return hits.ConvertAll(g => g.Node.Name);
    }
}

/// <summary>Writes every pointer event it receives into a shared journal as "name.Event".</summary>
internal class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal { get; set; } = [];

    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);

    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);

    private void Note(string what, PointerEventData eventData)
    {
        Journal.Add($"{Name}.{what}");
        Last = eventData;
    }
}

/// <summary>Takes clicks only, so that presses and drags go further up.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.Click");
}

/// <summary>A recorder that can be switched off like a widget.</summary>
internal sealed class SwitchableRecorder : Recorder, IInteractive
{
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips hits to its node's rectangle, as a rectangle mask does.</summary>
internal sealed class ClipToRect : Component, IRaycastClip
{
    public bool Contains(Vector2 world) => Node.Rect!.ContainsWorldPoint(world);
}

/// <summary>Refuses hits left of a line; counts how often it is asked.</summary>
internal sealed class RefuseLeftOf : Component, IRaycastFilter
{
    public float X { get; set; }

    public int Asked { get; private set; }

    public bool IsRaycastLocationValid(Vector2 screen, Vector2 world)
    {
        Asked++;
        return world.X >= X;
    }
}

/// <summary>Takes presses, releases and clicks, but no drags.</summary>
internal sealed class Tapper : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.Click");
}
