using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Gameplay;

/// <summary>A note on the level's note layer: it travels toward the character, answers taps with a grade and goes back to its pool.</summary>
public sealed class AttackItem : Component
{
    public float moveSpeed;
    public float moveRate;
    public float needMoveDis;
    public float hasMoveDis;
    public bool isNeedMove;
    public bool isAttack;

    /// <summary>The note picture's animator; set in the note's layout.</summary>
    public Animator? anim;

    /// <summary>Set in the note's layout: true for a forbidden note.</summary>
    public bool isnotAttack;

    /// <summary>Shown while a hit note plays out; set in the note's layout, may be absent.</summary>
    public Node? attackEffect;
}
