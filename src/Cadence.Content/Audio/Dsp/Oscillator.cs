using System.Runtime.CompilerServices;

namespace Cadence.Content.Audio.Dsp;

/// <summary>The shapes an oscillator can make.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
    Noise,
}

/// <summary>
/// Band-limited oscillator shapes as functions of a phase in [0, 1). Saw and pulse edges are
/// smoothed with a polynomial step (polyBLEP) so high notes do not fold back as harsh aliasing.
/// </summary>
internal static class Oscillator
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>One sample of <paramref name="shape"/> at <paramref name="phase"/>; <paramref name="step"/> is the phase increment per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform shape, float phase, float step, float width) => shape switch
    {
        Waveform.Sine => Sin(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.Saw => (2f * phase) - 1f - Blep(phase, step),
        Waveform.Square => Pulse(phase, step, 0.5f),
        Waveform.Pulse => Pulse(phase, step, width),
        _ => 0f,
    };

    /// <summary>sin(2π·phase) for any phase, from a refined parabola: about 0.1 % off, and much cheaper than MathF.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        phase -= MathF.Floor(phase);
        var x = (phase * TwoPi) - MathF.PI;
        var y = (1.2732395f * x) - (0.40528473f * x * MathF.Abs(x));
        y = (0.225f * ((y * MathF.Abs(y)) - y)) + y;
        return -y;
    }

    /// <summary>Advances a phase by a step and wraps it back into [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Triangle(float phase) => 1f - (4f * MathF.Abs(phase - 0.5f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pulse(float phase, float step, float width)
    {
        var value = phase < width ? 1f : -1f;
        var fall = phase - width;
        if (fall < 0f)
        {
            fall += 1f;
        }

        return value + Blep(phase, step) - Blep(fall, step);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
