/*
 * Supplies the reads and writes with which the property tween base animates a node's scale, a
 * node's Euler angles or a canvas group's alpha. When the start is captured, the base calls Read
 * and, unless the tween is relative, ResolveEnd; each step then goes out through Write. Scale and
 * rotation tweens are drawn from engine pools by Make and handed back by Recycle, so their fields
 * are set anew for each life.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tweening;

/// <summary>Scales a node's local scale.</summary>
internal sealed class ScaleTween : PropertyTween<Vector3, Vector3Math>
{
    private Node _node = null!;

    private ScaleTween(TweenEngine engine)
        : base(engine, default, 0)
    {
    }

    public static ScaleTween Make(TweenEngine engine, Node node, Vector3 endValue, float duration)
    {
        // A new instance is built with a zero duration and a default end value, so it needs the
        // same setup below as a pooled one.
        var tween = engine.Scales.TryTake(out var pooled) ? pooled : new ScaleTween(engine);
        tween.Revive(duration);
        tween.EndSetting = endValue;
        tween._node = node;
        return tween;
    }

    protected override Vector3 Read() => _node.LocalScale;

    protected override void Write(Vector3 value) => _node.LocalScale = value;

    internal override void Recycle()
    {
        // Drop the node before the return, since the next Make may take this instance.
        _node = null!;
        ClearForPool();
        Engine.Scales.Return(this);
    }
}

/// <summary>Turns a node's local Euler angles, the short way or the whole way.</summary>
internal sealed class RotateTween : PropertyTween<Vector3, Vector3Math>
{
    private Node _node = null!;
    private RotateMode _mode;

    private RotateTween(TweenEngine engine)
        : base(engine, default, 0)
    {
    }

    public static RotateTween Make(TweenEngine engine, Node node, Vector3 endValue, RotateMode mode, float duration)
    {
        var tween = engine.Rotations.TryTake(out var pooled) ? pooled : new RotateTween(engine);
        tween.Revive(duration);
        tween.EndSetting = endValue;
        tween._node = node;
        tween._mode = mode;
        return tween;
    }

    internal override void Recycle()
    {
        _node = null!;
        ClearForPool();
        Engine.Rotations.Return(this);
    }

    protected override Vector3 Read() => _node.LocalEulerAngles;

    protected override void Write(Vector3 value) => _node.LocalEulerAngles = value;

    /// <summary>
    /// Relative tweens bypass this: the base adds their offset whole, so even in Fast mode 270
    /// turns 270 degrees.
    /// </summary>
    protected override Vector3 ResolveEnd(Vector3 start, Vector3 endSetting)
    {
        if (_mode == RotateMode.FastBeyond360)
        {
            return endSetting;
        }

        // The node ends at an angle equal to the target modulo 360, reached by the shortest turn.
        return new Vector3(
            start.X + ShortestTurn(endSetting.X - start.X),
            start.Y + ShortestTurn(endSetting.Y - start.Y),
            start.Z + ShortestTurn(endSetting.Z - start.Z));
    }

    /// <summary>The same turn as <paramref name="degrees"/>, within -180..180.</summary>
    internal static float ShortestTurn(float degrees)
    {
        // The remainder keeps the sign of its input. From 350 to 10 gives -340, which becomes +20,
        // so the tween ends at 370; exactly 180 or -180 stays as it is.
        var turn = degrees % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn < -180f)
        {
            turn += 360f;
        }

        return turn;
    }
}

/// <summary>Fades a canvas group's alpha.</summary>
internal sealed class FadeTween : PropertyTween<float, FloatMath>
{
    private readonly CanvasGroup _group;

    public FadeTween(TweenEngine engine, CanvasGroup group, float endValue, float duration)
        : base(engine, endValue, duration)
    {
        _group = group;
    }

    protected override float Read() => _group.Alpha;

    protected override void Write(float value) => _group.Alpha = value;
}
