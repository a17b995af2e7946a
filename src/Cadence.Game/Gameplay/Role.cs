using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Gameplay;

/// <summary>The character figure: a node whose child images are the figure's parts, named as their pictures.</summary>
public sealed class Role : Component
{
    /// <summary>The figure's animator.</summary>
    public Animator? anim;
}
