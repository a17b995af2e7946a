using Cadence.Engine.Scenes;

namespace Cadence.Game.Gameplay;

/// <summary>The level's touch area: pointer down and up become the level's two pointer events.</summary>
public sealed class GameClick : Component
{
}
