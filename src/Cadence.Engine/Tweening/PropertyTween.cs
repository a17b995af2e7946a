namespace Cadence.Engine.Tweening;

/// <summary>A tween of one value from where it is when the tween starts to an end value.</summary>
internal abstract class PropertyTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private T _endSetting;
    private T _start;
    private T _end;

    protected PropertyTween(TweenEngine engine, T endValue, float duration)
        : base(engine, duration)
    {
        _endSetting = endValue;
    }

    /// <summary>The end value (or offset, when relative) for the tween's next life.</summary>
    private protected T EndSetting
    {
        set => _endSetting = value;
    }

    protected abstract T Read();

    protected abstract void Write(T value);

    /// <summary>The end value for an absolute tween; rotations bend it to the turn they take.</summary>
    protected virtual T ResolveEnd(T start, T endSetting) => endSetting;

    private protected override void CaptureStart()
    {
        _start = Read();
        _end = IsRelative ? TMath.Add(_start, _endSetting) : ResolveEnd(_start, _endSetting);
    }

    private protected override void ApplyAt(int loop, double localTime)
    {
        Progress(loop, localTime, out _, out var eased, out var increments);
        Write(TMath.Evaluate(_start, _end, eased, increments));
    }
}

/// <summary>A tween of any value read and written through a getter and a setter.</summary>
internal sealed class AccessorTween<T, TMath> : PropertyTween<T, TMath>
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public AccessorTween(TweenEngine engine, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(engine, endValue, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    protected override T Read() => _getter();

    protected override void Write(T value) => _setter(value);
}
