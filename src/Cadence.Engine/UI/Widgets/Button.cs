using Cadence.Engine.UI.Events;

namespace Cadence.Engine.UI.Widgets;

/// <summary>A widget that raises <see cref="Clicked"/> when it is clicked: pressed and released over it without a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Clicked?.Invoke();
        }
    }
}
