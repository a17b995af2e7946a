namespace Cadence.Engine.UI.Events;

/// <summary>Told when the pointer goes down on this handler's node or a node under it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when the pointer that went down on this handler comes up, wherever it is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when the pointer went down and came up on this handler without dragging in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>
/// Told at the press when this handler would receive the drag should the pointer move far enough;
/// the place to stop a running motion, or to turn the drag threshold off.
/// </summary>
public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData eventData);
}

/// <summary>Told once when a drag of this handler starts (sent only to the drag handler itself).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives the drag: every pointer move from the moment the press turned into a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Told once when the pointer that was dragging this handler comes up (sent only to the drag handler itself).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Told of the mouse wheel over this handler; <see cref="PointerEventData.ScrollDelta"/> holds the turn.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Told when the mouse comes over this handler's node or a node under it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Told when the mouse leaves this handler's node and every node under it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives keys and typed characters while it is <see cref="EventSystem.Selected"/>.</summary>
public interface IKeyboardHandler
{
    void OnKey(Input.Key key);

    void OnText(char character);
}

/// <summary>Told when it becomes <see cref="EventSystem.Selected"/>.</summary>
public interface ISelectHandler
{
    void OnSelect();
}

/// <summary>Told when it stops being <see cref="EventSystem.Selected"/>.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>
/// A handler that can be switched off. While <see cref="Interactable"/> is false the event system
/// does not call it, but it still takes the hit: a switched-off button under the pointer keeps the
/// press from reaching what lies behind it.
/// </summary>
public interface IInteractive
{
    bool Interactable { get; }
}
