using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.UI.Widgets;

/// <summary>How far a scroll view's content may move past the edges of its viewport.</summary>
public enum ScrollMovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,

    /// <summary>Past the edges while dragged, with growing resistance, then springs back.</summary>
    Elastic,

    /// <summary>Never past the edges.</summary>
    Clamped,
}

/// <summary>
/// A viewport onto a larger content rectangle that the pointer drags and the wheel scrolls. A drag
/// moves the content with the pointer from the point it was pressed at; on release the content keeps
/// the drag's velocity, which decays by <see cref="DecelerationRate"/> per second; elastic content
/// pulled past an edge springs back over about <see cref="Elasticity"/> seconds. Motion runs in
/// LateUpdate on unscaled time, so a paused game still scrolls.
/// <para>
/// Positions are the content's anchored position, and velocities are in the same units per second.
/// Every change of the content's position goes through <see cref="SetContentAnchoredPosition"/>, so a
/// derived view can follow it.
/// </para>
/// </summary>
public class ScrollRect : Component, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float RestSpeed = 1f;
    private const float RestOffset = 0.01f;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>Raised with <see cref="NormalizedPosition"/> in the LateUpdate of every frame in which the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>The rectangle that moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window onto the content; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>About how long elastic content takes to spring back, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its velocity the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far one step of the mouse wheel moves the content, in layout units.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>The content's speed, in anchored-position units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Both normalized positions: 0 shows the content's left and bottom edges, 1 its right and top edges.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the viewport's bottom, 1 with its top edge at the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform? ViewRect => Viewport ?? (IsAttached ? Node.Rect : null);

    private bool HasGeometry => Content is not null && ViewRect is not null;

    private bool CanScroll => IsActiveAndEnabled && HasGeometry;

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializeDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanScroll)
        {
            return;
        }

        // Measured from the press, so the content stays under the finger once the drag is under way.
        _pointerStart = InContentParent(eventData.PressWorldPosition);
        _contentStart = Content!.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || !CanScroll)
        {
            return;
        }

        var position = _contentStart + (InContentParent(eventData.WorldPosition) - _pointerStart);
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewBounds().Size;
            position -= new Vector2(RubberBand(offset.X, view.X), RubberBand(offset.Y, view.Y));
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!CanScroll)
        {
            return;
        }

        var wheel = eventData.ScrollDelta;
        Vector2 move;
        if (Horizontal && !Vertical)
        {
            // A plain wheel scrolls a sideways list: rolling it away goes back towards the start.
            var turn = MathF.Abs(wheel.Y) > MathF.Abs(wheel.X) ? wheel.Y : -wheel.X;
            move = new Vector2(turn, 0f);
        }
        else
        {
            move = new Vector2(-wheel.X, -wheel.Y);
        }

        var current = Content!.AnchoredPosition;
        var position = current + (move * ScrollSensitivity);
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - current);
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    protected override void OnEnable() => EventSystem.For(Node.Scene.Runtime);

    protected override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    protected override void LateUpdate()
    {
        if (!CanScroll)
        {
            return;
        }

        var content = Content!;
        var dt = Node.Scene.Runtime.Clock.UnscaledDeltaTime;
        if (!IsDragging && dt > 0f)
        {
            Coast(content.AnchoredPosition, dt);
        }

        var position = content.AnchoredPosition;
        if (IsDragging && Inertia && dt > 0f && _hasPrevious)
        {
            var dragVelocity = (position - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, dragVelocity, MathF.Min(1f, dt * 10f));
        }

        if (_hasPrevious && position != _previousPosition)
        {
            _previousPosition = position;
            OnValueChanged?.Invoke(NormalizedPosition);
        }
        else
        {
            _previousPosition = position;
            _hasPrevious = true;
        }
    }

    /// <summary>One frame of the released content: spring back where it is out of bounds, coast elsewhere.</summary>
    private void Coast(Vector2 start, float dt)
    {
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (offset == Vector2.Zero && velocity == Vector2.Zero)
        {
            return;
        }

        var position = start;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!AxisEnabled(axis))
            {
                velocity = With(velocity, axis, 0f);
                continue;
            }

            var at = Get(position, axis);
            var speed = Get(velocity, axis);
            var off = Get(offset, axis);
            if (MovementType == ScrollMovementType.Elastic && off != 0f)
            {
                var target = at + off;
                at = SmoothDamp(at, target, ref speed, Elasticity, dt);
                if (MathF.Abs(target - at) < RestOffset)
                {
                    // Close enough to stop for good, instead of creeping closer for ever.
                    at = target;
                    speed = 0f;
                }
            }
            else if (Inertia)
            {
                speed *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(speed) < RestSpeed)
                {
                    speed = 0f;
                }

                at += speed * dt;
            }
            else
            {
                speed = 0f;
            }

            position = With(position, axis, at);
            velocity = With(velocity, axis, speed);
        }

        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - start);
        }

        Velocity = velocity;
        SetContentAnchoredPosition(position);
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>
    /// How far the content, moved by <paramref name="delta"/>, must move back to have no gap inside
    /// the viewport. Content smaller than the viewport counts as grown to the viewport's size about
    /// its pivot, so it rests against the edge its pivot is on.
    /// </summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || !HasGeometry)
        {
            return Vector2.Zero;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var pivot = Content!.Pivot;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!AxisEnabled(axis))
            {
                continue;
            }

            var min = Get(content.Min, axis) + Get(delta, axis);
            var max = Get(content.Max, axis) + Get(delta, axis);
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            var gap = (viewMax - viewMin) - (max - min);
            if (gap > 0f)
            {
                min -= gap * Get(pivot, axis);
                max += gap * (1f - Get(pivot, axis));
            }

            if (min > viewMin)
            {
                offset = With(offset, axis, viewMin - min);
            }
            else if (max < viewMax)
            {
                offset = With(offset, axis, viewMax - max);
            }
        }

        return offset;
    }

    /// <summary>The viewport's rectangle in the space the content's anchored position lives in.</summary>
    protected RectF ViewBounds() => BoundsInContentParent(ViewRect!);

    /// <summary>The content's rectangle in the space its anchored position lives in.</summary>
    protected RectF ContentBounds() => BoundsInContentParent(Content!);

    private float GetNormalizedPosition(int axis)
    {
        if (!HasGeometry)
        {
            return 0f;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var viewMin = Get(view.Min, axis);
        var contentMin = Get(content.Min, axis);
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        if (hidden <= 0f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!HasGeometry)
        {
            return;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var wantedMin = Get(view.Min, axis) - (value * hidden);
        var move = wantedMin - Get(content.Min, axis);
        if (MathF.Abs(move) <= 1e-4f)
        {
            return;
        }

        var position = Content!.AnchoredPosition;
        SetContentAnchoredPosition(With(position, axis, Get(position, axis) + move));
        Velocity = With(Velocity, axis, 0f);
    }

    private RectF BoundsInContentParent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var parent = Content!.Node.Parent;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var local = parent is null ? corners[i] : parent.InverseTransformPoint(corners[i]);
            var point = new Vector2(local.X, local.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return RectF.FromMinMax(min, max);
    }

    private Vector2 InContentParent(Vector2 world)
    {
        var parent = Content!.Node.Parent;
        if (parent is null)
        {
            return world;
        }

        var local = parent.InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(local.X, local.Y);
    }

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>How far content pulled <paramref name="overshoot"/> past an edge shows: less and less the further it goes, never a whole viewport.</summary>
    private static float RubberBand(float overshoot, float viewSize)
    {
        if (overshoot == 0f || viewSize <= 0f)
        {
            return overshoot;
        }

        var shown = (1f - (1f / ((MathF.Abs(overshoot) * 0.55f / viewSize) + 1f))) * viewSize;
        return MathF.Sign(overshoot) * shown;
    }

    /// <summary>A critically damped approach to <paramref name="target"/> that takes about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if ((target - current > 0f) == (output > target))
        {
            // Never past the target.
            velocity = 0f;
            return target;
        }

        return output;
    }
}
