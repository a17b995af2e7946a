using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.UI.Widgets;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along a track. The track is the parent rectangle of the handle (or of the fill, or the slider's
/// own rectangle when it has neither); the fill's anchors stretch from the track's start to the
/// value and the handle's anchors sit at the value, along the slider's axis only.
/// </summary>
public class Slider : Selectable, IInitializeDragHandler, IDragHandler
{
    private float _value;
    private float _grabOffset;

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get;
        set
        {
            field = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get;
        set
        {
            field = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    } = 1f;

    /// <summary>Rounds every value to a whole number (half away from zero).</summary>
    public bool WholeNumbers
    {
        get;
        set
        {
            field = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value; pressing it drags without making it jump.</summary>
    public RectTransform? HandleRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => MinValue == MaxValue ? 0f : Math.Clamp((_value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    private bool IsVertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => IsVertical ? 1 : 0;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>, as code that mirrors a setting does.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _grabOffset = 0f;
        if (HandleRect is { } handle && handle.ContainsWorldPoint(eventData.WorldPosition))
        {
            // Held by the handle: keep the point it was taken at under the pointer.
            var local = TrackLocal(eventData.WorldPosition);
            var centre = TrackLocal(ToVector2(handle.Node.TransformPoint(new Vector3(handle.Rect.Center, 0))));
            _grabOffset = AlongAxis(local - centre);
            return;
        }

        SetFromPointer(eventData.WorldPosition);
    }

    public void OnInitializeDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.WorldPosition);

    protected override void Awake() => UpdateVisuals();

    private void SetFromPointer(Vector2 world)
    {
        var track = Track;
        if (track is null)
        {
            return;
        }

        var rect = track.Rect;
        var length = IsVertical ? rect.Height : rect.Width;
        if (length <= 0f)
        {
            return;
        }

        var start = IsVertical ? rect.Y : rect.X;
        var fraction = Math.Clamp((AlongAxis(TrackLocal(world)) - _grabOffset - start) / length, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - fraction : fraction;
    }

    private RectTransform? Track => HandleRect?.Node.Parent?.Rect ?? FillRect?.Node.Parent?.Rect ?? (IsAttached ? Node.Rect : null);

    private Vector2 TrackLocal(Vector2 world)
    {
        var local = Track!.Node.InverseTransformPoint(new Vector3(world, 0));
        return ToVector2(local);
    }

    private float AlongAxis(Vector2 v) => IsVertical ? v.Y : v.X;

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private void Set(float value, bool notify)
    {
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        var next = Math.Clamp(value, low, high);
        if (WholeNumbers)
        {
            next = MathF.Round(next, MidpointRounding.AwayFromZero);
        }

        if (next == _value)
        {
            return;
        }

        _value = next;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged?.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is { } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            if (IsReversed)
            {
                min = With(min, axis, 1f - n);
                max = With(max, axis, 1f);
            }
            else
            {
                min = With(min, axis, 0f);
                max = With(max, axis, n);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { } handle)
        {
            var at = IsReversed ? 1f - n : n;
            handle.AnchorMin = With(handle.AnchorMin, axis, at);
            handle.AnchorMax = With(handle.AnchorMax, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
