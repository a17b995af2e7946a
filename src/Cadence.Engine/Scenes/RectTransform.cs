using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Scenes;

/// <summary>
/// The rect data of a UI node: anchors in the parent's rectangle (0..1 on each axis), a pivot in
/// its own rectangle, a size delta and an anchored position. The node's local position is kept in
/// step: it is the anchor reference point plus the anchored position, so moving the node (by a
/// tween, say) moves its anchored position. When the parent's rectangle changes, children keep
/// their anchored positions and stretched children resize.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Raised after this rectangle's size or placement in its parent changed.</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(_anchorMin, value, _pivot, _sizeDelta);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size minus the span between the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>Where the pivot sits relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Node.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference(ParentRect);
        }
        set
        {
            var reference = AnchorReference(ParentRect);
            var local = Node.LocalPosition;
            Node.LocalPosition = new Vector3(reference + value, local.Z);
        }
    }

    /// <summary>The rectangle in the node's own space, relative to its pivot.</summary>
    public RectF Rect => RectFor(ParentRect);

    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle in the parent's space, or the rectangle this node would have alone at the root.</summary>
    public RectF ParentRect => Node.Parent?.Rect?.Rect ?? new RectF(0, 0, 0, 0);

    /// <summary>Sets the size delta so that the rectangle has this size under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect.Size;
        SizeDelta = size - ((_anchorMax - _anchorMin) * parent);
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no size delta, centred).</summary>
    public void StretchToParent()
    {
        Change(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var rect = Rect;
        var matrix = Node.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), matrix);
    }

    /// <summary>Whether a world point lies inside the rectangle (in the node's own space, so rotations count).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Node.InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The smallest axis-aligned world rectangle around the node's rectangle.</summary>
    public RectF WorldBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var min = new Vector2(MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X)), MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X)), MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y)));
        return RectF.FromMinMax(min, max);
    }

    private RectF RectFor(RectF parent)
    {
        var size = ((_anchorMax - _anchorMin) * parent.Size) + _sizeDelta;
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(RectF parent)
    {
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parent.Min + (anchor * parent.Size);
    }

    /// <summary>Changes rect data while keeping the anchored position, then lets the children follow.</summary>
    private void Change(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta)
        {
            return;
        }

        if (!IsAttached)
        {
            (_anchorMin, _anchorMax, _pivot, _sizeDelta) = (anchorMin, anchorMax, pivot, sizeDelta);
            return;
        }

        var anchored = AnchoredPosition;
        var oldRect = Rect;
        (_anchorMin, _anchorMax, _pivot, _sizeDelta) = (anchorMin, anchorMax, pivot, sizeDelta);
        AnchoredPosition = anchored;
        AfterRectChanged(oldRect);
    }

    /// <summary>Called on a child when its parent's rectangle changed from <paramref name="oldParent"/>.</summary>
    internal void OnParentRectChanged(RectF oldParent)
    {
        var local = Node.LocalPosition;
        var anchored = new Vector2(local.X, local.Y) - AnchorReference(oldParent);
        var oldRect = RectFor(oldParent);
        AnchoredPosition = anchored;
        AfterRectChanged(oldRect);
    }

    /// <summary>
    /// Called when the node moved under another parent: without <paramref name="keepWorld"/> it keeps
    /// its anchored position in the new parent; either way a stretched rectangle takes its new size
    /// and its children follow.
    /// </summary>
    internal void OnReparented(RectF oldParent, bool keepWorld)
    {
        if (!keepWorld)
        {
            OnParentRectChanged(oldParent);
            return;
        }

        AfterRectChanged(RectFor(oldParent));
    }

    private void AfterRectChanged(RectF oldRect)
    {
        var newRect = Rect;
        RectChanged?.Invoke(this);
        if (newRect == oldRect)
        {
            return;
        }

        foreach (var child in Node.Children)
        {
            child.Rect?.OnParentRectChanged(oldRect);
        }
    }

    protected override void Awake() => Node.Rect = this;

    protected override void OnDestroy()
    {
        if (Node.Rect == this)
        {
            Node.Rect = null;
        }
    }
}
