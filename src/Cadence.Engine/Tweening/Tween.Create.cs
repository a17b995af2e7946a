using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>
    /// Tweens any float from its value when the tween starts to <paramref name="endValue"/>, reading it
    /// with <paramref name="getter"/> and writing it each step with <paramref name="setter"/>. A tween
    /// from 0 to 0 that writes nothing is a plain timer.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Track(new AccessorTween<float, FloatMath>(EngineForValues(getter, setter, duration), getter, setter, endValue, duration));

    /// <summary>Tweens an integer, writing the nearest whole value each step and exactly <paramref name="endValue"/> at the end.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Track(new AccessorTween<int, IntMath>(EngineForValues(getter, setter, duration), getter, setter, endValue, duration));

    /// <summary>Tweens any vector through a getter and a setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Track(new AccessorTween<Vector3, Vector3Math>(EngineForValues(getter, setter, duration), getter, setter, endValue, duration));

    /// <summary>Tweens any colour (alpha included) through a getter and a setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Track(new AccessorTween<Color, ColorMath>(EngineForValues(getter, setter, duration), getter, setter, endValue, duration));

    /// <summary>An empty sequence of the running game, playing from the next frame on.</summary>
    public static Sequence Sequence() => Track(Tweening.Sequence.Make(Tweens.Current));

    /// <summary>A tween that only lets <paramref name="seconds"/> of game time pass: a timer for its callbacks.</summary>
    public static Tween Interval(float seconds)
    {
        ThrowIfNotDuration(seconds, nameof(seconds));
        return Track(IntervalTween.Make(Tweens.Current, seconds));
    }

    internal static T Track<T>(T tween)
        where T : Tween => tween.Engine.Track(tween);

    private static TweenEngine EngineForValues(object getter, object setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ThrowIfNotDuration(duration, nameof(duration));
        return Tweens.Current;
    }
}
