using System.Runtime.CompilerServices;

namespace Cadence.Content.Audio.Dsp;

/// <summary>Which output of the state-variable filter a voice listens to.</summary>
public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// A two-pole state-variable filter in trapezoidal form: stable while its cutoff moves every few
/// samples, which the filter envelopes need.
/// </summary>
internal struct StateVariableFilter
{
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;
    private float _ic1;
    private float _ic2;

    /// <summary>Sets cutoff (Hz) and resonance (0 gentle .. 1 close to ringing).</summary>
    public void Tune(float cutoff, float resonance, float sampleRate)
    {
        var limited = Math.Clamp(cutoff, 20f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * limited / sampleRate);
        _k = 2f - (1.9f * Math.Clamp(resonance, 0f, 1f));
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input, FilterMode mode)
    {
        var v3 = input - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => input - (_k * v1) - v2,
        };
    }
}
