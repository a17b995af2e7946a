using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Tweening;

/// <summary>
/// The arithmetic a value tween needs, as static members so that the generic tween calls them
/// without boxing or virtual calls.
/// </summary>
internal interface IValueMath<T>
    where T : struct
{
    /// <summary>The value <paramref name="t"/> of the way from start to end, plus <paramref name="increments"/> whole changes.</summary>
    static abstract T Evaluate(T start, T end, float t, int increments);

    static abstract T Add(T a, T b);
}

internal readonly struct FloatMath : IValueMath<float>
{
    // a(1 - t) + bt lands exactly on a at 0 and on b at 1, which a + (b - a)t does not.
    public static float Evaluate(float start, float end, float t, int increments) =>
        (start * (1f - t)) + (end * t) + (increments * (end - start));

    public static float Add(float a, float b) => a + b;
}

internal readonly struct IntMath : IValueMath<int>
{
    public static int Evaluate(int start, int end, float t, int increments)
    {
        var change = (double)end - start;
        var value = start + (change * t) + (change * increments);
        return (int)Math.Clamp(Math.Round(value, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
    }

    public static int Add(int a, int b) => a + b;
}

internal readonly struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Evaluate(Vector3 start, Vector3 end, float t, int increments) =>
        (start * (1f - t)) + (end * t) + (increments * (end - start));

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal readonly struct ColorMath : IValueMath<Color>
{
    public static Color Evaluate(Color start, Color end, float t, int increments) => new(
        FloatMath.Evaluate(start.R, end.R, t, increments),
        FloatMath.Evaluate(start.G, end.G, t, increments),
        FloatMath.Evaluate(start.B, end.B, t, increments),
        FloatMath.Evaluate(start.A, end.A, t, increments));

    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
