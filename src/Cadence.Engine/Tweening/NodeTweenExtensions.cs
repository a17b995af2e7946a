using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>
/// Tweens of a node's placement. Each one targets the node: <see cref="Tweens.Kill"/> with the node
/// kills it, and destroying the node ends it quietly. Start values are read when the tween starts
/// playing, not when it is created.
/// </summary>
public static class NodeTweenExtensions
{
    private const int AllAxes = -1;

    /// <summary>Moves the node's world position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(this Node node, Vector3 position, float duration) => Move(node, local: false, AllAxes, position, duration, relative: false);

    /// <summary>Moves the node's local position to <paramref name="position"/>.</summary>
    public static Tween LocalMoveTo(this Node node, Vector3 position, float duration) => Move(node, local: true, AllAxes, position, duration, relative: false);

    public static Tween MoveX(this Node node, float x, float duration) => Move(node, local: false, 0, new Vector3(x, 0, 0), duration, relative: false);

    public static Tween MoveY(this Node node, float y, float duration) => Move(node, local: false, 1, new Vector3(0, y, 0), duration, relative: false);

    public static Tween MoveZ(this Node node, float z, float duration) => Move(node, local: false, 2, new Vector3(0, 0, z), duration, relative: false);

    public static Tween LocalMoveX(this Node node, float x, float duration) => Move(node, local: true, 0, new Vector3(x, 0, 0), duration, relative: false);

    public static Tween LocalMoveY(this Node node, float y, float duration) => Move(node, local: true, 1, new Vector3(0, y, 0), duration, relative: false);

    public static Tween LocalMoveZ(this Node node, float z, float duration) => Move(node, local: true, 2, new Vector3(0, 0, z), duration, relative: false);

    /// <summary>Moves the node's world position by <paramref name="offset"/> from wherever it is when the tween starts.</summary>
    public static Tween MoveBy(this Node node, Vector3 offset, float duration) => Move(node, local: false, AllAxes, offset, duration, relative: true);

    /// <summary>Moves the node's local position by <paramref name="offset"/> from wherever it is when the tween starts.</summary>
    public static Tween LocalMoveBy(this Node node, Vector3 offset, float duration) => Move(node, local: true, AllAxes, offset, duration, relative: true);

    /// <summary>
    /// Moves the node's world position by <paramref name="offset"/>, adding only its own change each
    /// step: several on one node add up, and they add to an absolute move running alongside.
    /// </summary>
    public static Tween BlendableMoveBy(this Node node, Vector3 offset, float duration) => BlendableMove(node, local: false, offset, duration);

    /// <summary>The local-space <see cref="BlendableMoveBy"/>.</summary>
    public static Tween BlendableLocalMoveBy(this Node node, Vector3 offset, float duration) => BlendableMove(node, local: true, offset, duration);

    /// <summary>
    /// Jumps the node's world position to <paramref name="position"/> in <paramref name="jumps"/> hops of
    /// <paramref name="height"/> (negative hops dip down), ending exactly there.
    /// </summary>
    public static Tween JumpTo(this Node node, Vector3 position, float height, int jumps, float duration) => Jump(node, local: false, position, height, jumps, duration);

    /// <summary>The local-space <see cref="JumpTo"/>.</summary>
    public static Tween LocalJumpTo(this Node node, Vector3 position, float height, int jumps, float duration) => Jump(node, local: true, position, height, jumps, duration);

    /// <summary>Scales the node's local scale to <paramref name="scale"/> on every axis.</summary>
    public static Tween ScaleTo(this Node node, float scale, float duration) => ScaleTo(node, new Vector3(scale), duration);

    /// <summary>Scales the node's local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Node node, Vector3 scale, float duration)
    {
        var engine = EngineFor(node, duration);
        return Tween.Track(Bind(ScaleTween.Make(engine, node, scale, duration), node));
    }

    /// <summary>Turns the node's local Euler angles (degrees) to <paramref name="angles"/>, as <paramref name="mode"/> says.</summary>
    public static Tween LocalRotateTo(this Node node, Vector3 angles, float duration, RotateMode mode = RotateMode.Fast)
    {
        var engine = EngineFor(node, duration);
        return Tween.Track(Bind(RotateTween.Make(engine, node, angles, mode, duration), node));
    }

    private static Tween Move(Node node, bool local, int axis, Vector3 value, float duration, bool relative)
    {
        var engine = EngineFor(node, duration);
        var tween = Bind(MoveTween.Make(engine, node, local, axis, value, duration), node);
        tween.SetRelativeCore(relative);
        return Tween.Track(tween);
    }

    private static Tween BlendableMove(Node node, bool local, Vector3 offset, float duration)
    {
        var engine = EngineFor(node, duration);
        return Tween.Track(Bind(new BlendableMoveTween(engine, node, local, offset, duration), node));
    }

    private static Tween Jump(Node node, bool local, Vector3 position, float height, int jumps, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jumps, 1);
        var engine = EngineFor(node, duration);
        return Tween.Track(Bind(new JumpTween(engine, node, local, position, height, jumps, duration), node));
    }

    private static TweenEngine EngineFor(Node node, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        Tween.ThrowIfNotDuration(duration, nameof(duration));
        return Tweens.For(node.Scene.Runtime);
    }

    private static Tween Bind(Tween tween, object written)
    {
        tween.SetWritten(written);
        return tween;
    }
}
