using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>
/// Moves a node's position (local or world; all axes or one) to an end point. What blendable moves
/// push the node by after this tween was created is kept apart: it is left out of the start value and
/// added on top of every write, so the two compose; with no blendable move alongside, the end value
/// is written exactly.
/// </summary>
internal sealed class MoveTween : PropertyTween<Vector3, Vector3Math>
{
    private Node _node = null!;
    private bool _local;
    private int _axis;
    private Vector3 _blendAtCreation;

    private MoveTween(TweenEngine engine)
        : base(engine, default, 0)
    {
    }

    /// <param name="axis">0, 1 or 2 to move one axis only; -1 for all.</param>
    public static MoveTween Make(TweenEngine engine, Node node, bool local, int axis, Vector3 endValue, float duration)
    {
        var tween = engine.Moves.TryTake(out var pooled) ? pooled : new MoveTween(engine);
        tween.Revive(duration);
        tween.EndSetting = NodePlacement.OnAxis(endValue, axis);
        tween._node = node;
        tween._local = local;
        tween._axis = axis;
        tween._blendAtCreation = engine.BlendOffset(node);
        return tween;
    }

    internal override void Recycle()
    {
        _node = null!;
        ClearForPool();
        Engine.Moves.Return(this);
    }

    protected override Vector3 Read() => NodePlacement.Read(_node, _local) - BlendSinceCreation();

    protected override Vector3 ResolveEnd(Vector3 start, Vector3 endSetting) =>
        _axis < 0 ? endSetting : NodePlacement.WithAxis(start, _axis, NodePlacement.GetAxis(endSetting, _axis));

    protected override void Write(Vector3 value)
    {
        var blend = BlendSinceCreation();
        if (_axis < 0)
        {
            NodePlacement.Write(_node, _local, value + blend);
            return;
        }

        var axisValue = NodePlacement.GetAxis(value, _axis) + NodePlacement.GetAxis(blend, _axis);
        NodePlacement.Write(_node, _local, NodePlacement.WithAxis(NodePlacement.Read(_node, _local), _axis, axisValue));
    }

    private Vector3 BlendSinceCreation() => NodePlacement.OffsetIn(_node, _local, Engine.BlendOffset(_node) - _blendAtCreation);
}

/// <summary>
/// Moves a node by an offset, writing only its own change each step, so that several of them on one
/// node add up, and they add to whatever else moves the node.
/// </summary>
internal sealed class BlendableMoveTween : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly Vector3 _by;
    private Vector3 _applied;
    private BlendLedger? _ledger;

    public BlendableMoveTween(TweenEngine engine, Node node, bool local, Vector3 by, float duration)
        : base(engine, duration)
    {
        _node = node;
        _local = local;
        _by = by;
    }

    private protected override void CaptureStart() => _applied = Vector3.Zero;

    private protected override void ApplyAt(int loop, double localTime)
    {
        Progress(loop, localTime, out _, out var eased, out var increments);
        var offset = _by * (eased + increments);
        var step = offset - _applied;
        _applied = offset;
        if (step == Vector3.Zero)
        {
            return;
        }

        _ledger ??= Engine.LedgerFor(_node);
        if (_local)
        {
            _node.LocalPosition += step;
            _ledger.LocalOffset += step;
            return;
        }

        var before = _node.LocalPosition;
        _node.Position += step;
        _ledger.LocalOffset += _node.LocalPosition - before;
    }
}

/// <summary>
/// Moves a node to an end point in one or more hops: the ease shapes the travel along the straight
/// line, and each hop adds a parabola of the jump height on the y axis, zero at both of its ends.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly Vector3 _endSetting;
    private readonly float _height;
    private readonly int _jumps;
    private readonly Vector3 _blendAtCreation;
    private Vector3 _start;
    private Vector3 _end;

    public JumpTween(TweenEngine engine, Node node, bool local, Vector3 endValue, float height, int jumps, float duration)
        : base(engine, duration)
    {
        _node = node;
        _local = local;
        _endSetting = endValue;
        _height = height;
        _jumps = jumps;
        _blendAtCreation = engine.BlendOffset(node);
    }

    private protected override void CaptureStart()
    {
        // Blendable pushes are kept apart, as for plain moves.
        _start = NodePlacement.Read(_node, _local) - BlendSinceCreation();
        _end = IsRelative ? _start + _endSetting : _endSetting;
    }

    private protected override void ApplyAt(int loop, double localTime)
    {
        Progress(loop, localTime, out var raw, out var eased, out var increments);
        var value = Vector3Math.Evaluate(_start, _end, eased, increments);
        value.Y += Arc(raw);
        NodePlacement.Write(_node, _local, value + BlendSinceCreation());
    }

    private Vector3 BlendSinceCreation() => NodePlacement.OffsetIn(_node, _local, Engine.BlendOffset(_node) - _blendAtCreation);

    private float Arc(float progress)
    {
        var hops = progress * _jumps;
        var hop = Math.Min((int)hops, _jumps - 1);
        var p = hops - hop;
        return _height * 4f * p * (1f - p);
    }
}
