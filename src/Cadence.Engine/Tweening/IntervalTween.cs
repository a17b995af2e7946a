namespace Cadence.Engine.Tweening;

/// <summary>A tween that writes nothing: its loops, delay and callbacks make it a timer on the tweens' clock.</summary>
internal sealed class IntervalTween : Tween
{
    private IntervalTween(TweenEngine engine)
        : base(engine, 0)
    {
    }

    public static IntervalTween Make(TweenEngine engine, float seconds)
    {
        var tween = engine.Intervals.TryTake(out var pooled) ? pooled : new IntervalTween(engine);
        tween.Revive(seconds);
        return tween;
    }

    internal override void Recycle()
    {
        ClearForPool();
        Engine.Intervals.Return(this);
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void ApplyAt(int loop, double localTime)
    {
    }
}
