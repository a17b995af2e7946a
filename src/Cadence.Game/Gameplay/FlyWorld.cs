using Cadence.Engine.Scenes;

namespace Cadence.Game.Gameplay;

/// <summary>The judgement word thrown up from a tap; its layout has an image on the root node.</summary>
public sealed class FlyWorld : Component
{
    /// <summary>The combo at the moment the word was shown.</summary>
    public int comb;
}
