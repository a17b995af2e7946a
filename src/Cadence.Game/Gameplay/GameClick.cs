using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>The level's touch area: pointer down and up become the level's two pointer events.</summary>
/// <remarks>The level hears taps only from the bus, so the keys and a test can tap the same way.</remarks>
public sealed class GameClick : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => EventCenter.Broadcast(GameEvent.OnGamePointerDown);

    public void OnPointerUp(PointerEventData eventData) => EventCenter.Broadcast(GameEvent.OnGamePointerUp);
}
