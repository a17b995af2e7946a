namespace Cadence.Engine.Audio;

/// <summary>
/// Keeps a stereo mix within its ceiling without audible clipping: the peak envelope jumps up at
/// once (no sample gets past) and falls back slowly, so the gain recovers without pumping. Audio that
/// stays under the ceiling passes through untouched.
/// </summary>
public sealed class PeakLimiter
{
    private readonly float _ceiling;
    private readonly float _release;
    private float _envelope;

    /// <param name="sampleRate">Frames per second of the audio it will see.</param>
    /// <param name="ceiling">Largest magnitude let through, at most 1.</param>
    /// <param name="releaseSeconds">Time for the gain to recover most of the way after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling = 0.99f, float releaseSeconds = 0.15f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(ceiling, 1f);
        _ceiling = ceiling;
        _release = MathF.Exp(-1f / (Math.Max(releaseSeconds, 1e-4f) * sampleRate));
    }

    /// <summary>Gain the last frame was scaled by (1 when no limiting was needed).</summary>
    public float CurrentGain => _envelope > _ceiling ? _ceiling / _envelope : 1f;

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo, int frames)
    {
        var envelope = _envelope;
        for (var f = 0; f < frames; f++)
        {
            // A clip made from raw floats may hold a NaN; it would stick in the envelope for good.
            var left = float.IsFinite(stereo[f * 2]) ? stereo[f * 2] : 0f;
            var right = float.IsFinite(stereo[(f * 2) + 1]) ? stereo[(f * 2) + 1] : 0f;
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            envelope = peak >= envelope ? peak : peak + ((envelope - peak) * _release);
            if (envelope > _ceiling)
            {
                var gain = _ceiling / envelope;
                left *= gain;
                right *= gain;
            }

            // The envelope already bounds the output; the clamp only guards against rounding.
            stereo[f * 2] = Math.Clamp(left, -1f, 1f);
            stereo[(f * 2) + 1] = Math.Clamp(right, -1f, 1f);
        }

        _envelope = envelope;
    }

    public void Reset() => _envelope = 0f;
}
