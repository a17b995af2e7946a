using Cadence.Engine.Scenes;

namespace Cadence.Game.Gameplay;

/// <summary>Receives the countdown animation's events: a tick, and the end that lets play go on.</summary>
public sealed class GameFailPanelEvent : Component
{
}
