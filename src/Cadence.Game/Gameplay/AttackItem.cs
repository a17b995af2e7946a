using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>A note on the level's note layer: it travels toward the character, answers taps with a grade and goes back to its pool.</summary>
/// <remarks>
/// Grades come from the distance still to go, never from the clock. The note moves toward
/// decreasing x in the note layer; the layout puts the spawn point to the right of the hit point on
/// the same line, so the distance counter and the picture agree.
/// </remarks>
public sealed class AttackItem : Component
{
    /// <summary>The idle state, restarted whenever the note is sent on its way.</summary>
    public const string IdleState = "AttackItemIdle";

    /// <summary>The state a hit note plays out.</summary>
    public const string AttackState = "AttackItemAttack";

    /// <summary>How far past the hit point a regular note goes before it counts as missed.</summary>
    public const float MissDistance = 300f;

    /// <summary>How far past the hit point a forbidden note goes before it leaves quietly.</summary>
    public const float PassDistance = 1000f;

    /// <summary>How long a hit note stays on the note layer, and how long a missed note falls.</summary>
    public const float PlayOutSeconds = 1f;

    /// <summary>How far a missed note falls back along its line.</summary>
    public const float FallDistance = 700f;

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

    // Made once, so that hits and misses hand the same delegates to the timers and tweens.
    private Action? _recycleAfterHit;
    private Action? _recycleAfterFall;

    /// <summary>Units still to go to the hit point: positive before it, negative past it.</summary>
    public float DistanceToGo => needMoveDis - hasMoveDis;

    /// <summary>Units a second; zero before the first <see cref="Init"/>.</summary>
    public float Speed => moveRate == 0f ? 0f : moveSpeed / moveRate;

    /// <summary>Seconds of unhalted play until the note is exactly on the hit point (negative once past).</summary>
    public float SecondsToHitPoint => Speed == 0f ? float.PositiveInfinity : DistanceToGo / Speed;

    /// <summary>Sends the note on its way from where it stands: nothing of a previous use survives.</summary>
    public void Init(float distance, float speed, float rate)
    {
        anim?.Play(IdleState, 0, 0f);
        hasMoveDis = 0f;
        needMoveDis = distance;
        isNeedMove = true;
        isAttack = false;
        attackEffect?.SetActive(false);
        moveSpeed = speed;
        moveRate = rate;
    }

    /// <summary>Moves the note on by <paramref name="seconds"/> of travel, as if it had set off that much earlier.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0f && isNeedMove)
        {
            Move(moveSpeed * seconds / moveRate);
        }
    }

    /// <summary>Judges the note against a tap: the grade 1 to 4, or 0 when the tap is not for this note.</summary>
    public int OnAttack()
    {
        if (isAttack)
        {
            return HitWindows.None;
        }

        var level = HitWindows.LevelOf(DistanceToGo);
        if (level == HitWindows.None)
        {
            return level;
        }

        isNeedMove = false;
        isAttack = true;
        anim?.Play(AttackState, 0, 0f);
        attackEffect?.SetActive(true);
        Tools.Instance.RepeatInterval(false, 1, PlayOutSeconds, null, _recycleAfterHit ??= RecycleAfterHit);
        return level;
    }

    public void StopItem() => isNeedMove = false;

    private void Move(float step)
    {
        var position = Node.LocalPosition;
        position.X -= step;
        Node.LocalPosition = position;
        hasMoveDis += step;
    }

    public void StartItem() => isNeedMove = true;

    protected override void Update()
    {
        if (!isNeedMove)
        {
            return;
        }

        Move(moveSpeed * Time.DeltaTime / moveRate);

        if (isnotAttack)
        {
            if (hasMoveDis > needMoveDis + PassDistance)
            {
                isNeedMove = false;
                EventCenter.Broadcast(GameEvent.OnRecycleAttackItem, Node);
                GameMainManager.Instance.RemoveNotAttackItem(Node);
            }

            return;
        }

        if (hasMoveDis > needMoveDis + MissDistance)
        {
            isNeedMove = false;
            EventCenter.Broadcast(GameEvent.OnAttackItemMiss, Node);
            Fall();
        }
    }

    private void Fall()
    {
        var from = Node.LocalPosition;
        var height = EngineRandom.Range(-100, 400);
        Node.LocalJumpTo(new Vector3(from.X - FallDistance, from.Y, 0f), height, 1, PlayOutSeconds)
            .SetEase(Ease.OutQuad)
            .OnComplete(_recycleAfterFall ??= RecycleAfterFall);
    }

    private void RecycleAfterHit()
    {
        // The level screen may have been closed, and this note destroyed with it, during the play-out.
        if (IsGone)
        {
            return;
        }

        EventCenter.Broadcast(GameEvent.OnRecycleAttackItem, Node);
        if (isnotAttack)
        {
            GameMainManager.Instance.RemoveNotAttackItem(Node);
        }
        else
        {
            GameMainManager.Instance.RemoveAttackItem(Node);
        }
    }

    private void RecycleAfterFall()
    {
        if (!IsGone)
        {
            GameMainManager.Instance.RemoveAttackItem(Node);
        }
    }

    private bool IsGone => IsDestroying || IsDestroyed;
}
