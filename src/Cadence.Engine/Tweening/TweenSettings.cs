namespace Cadence.Engine.Tweening;

/// <summary>
/// The fluent settings of a tween. Each returns the tween it was given, with its own type, so a
/// sequence stays a sequence down the chain. Timing settings (loops, delay) belong before the tween
/// is added to a sequence; start-value settings (relative) before it starts playing.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease of every loop (default <see cref="Ease.OutQuad"/>; sequences default to linear time).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endless), joined as <paramref name="type"/> says.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before the first loop starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Makes the end value an offset from whatever the value is when the tween starts playing.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Tags the tween, for game code that looks it up by its own keys.</summary>
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.SetIdCore(id);
        return tween;
    }

    /// <summary>
    /// Ties the tween to <paramref name="target"/>: <see cref="Tweens.Kill"/> with that object kills it,
    /// and when the target is a node or component, its destruction ends the tween quietly.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>
    /// Lets the engine reuse the tween's object (a sequence's with the tweens in it) for a later tween
    /// once this one is gone, so that effects started many times a second make no garbage. Whoever
    /// sets it keeps no reference to the tween past its end; a <see cref="Tween.Handle"/> taken before
    /// stays safe, it goes inert with the tween.
    /// </summary>
    public static T SetRecyclable<T>(this T tween)
        where T : Tween
    {
        tween.SetRecyclableCore();
        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween starts playing.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddOnStart(callback);
        return tween;
    }

    /// <summary>Called every step, after the value was written.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddOnUpdate(callback);
        return tween;
    }

    /// <summary>Called at the end of every loop, once per loop even when one frame passes several.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddOnStepComplete(callback);
        return tween;
    }

    /// <summary>Called once, after the last loop ended (never for a killed tween or a destroyed target).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Called once, when the tween is gone: after it completed or when it was killed.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddOnKill(callback);
        return tween;
    }
}
