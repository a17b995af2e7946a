using System.Runtime.CompilerServices;

namespace Cadence.Content.Audio.Dsp;

/// <summary>
/// An attack–decay–sustain–release envelope stepped one sample at a time. The attack is a straight
/// ramp (so a note starts exactly where it is placed); decay and release fall exponentially, their
/// times being how long they take to drop 60 dB.
/// </summary>
internal struct Envelope
{
    private const float SixtyDecibels = 6.9077554f;
    private readonly float _attackStep;
    private readonly float _decayCoef;
    private readonly float _sustain;
    private readonly float _releaseCoef;
    private float _value;
    private int _stage;

    public Envelope(float attack, float decay, float sustain, float release, float sampleRate)
    {
        _attackStep = attack <= 0f ? 1f : 1f / MathF.Max(1f, attack * sampleRate);
        _decayCoef = Coefficient(decay, sampleRate);
        _sustain = sustain;
        _releaseCoef = Coefficient(release, sampleRate);
        _value = 0f;
        _stage = 0;
    }

    /// <summary>True once the note is let go and has died away, or has decayed to nothing with no sustain.</summary>
    public readonly bool Finished => _value < 1e-4f && (_stage == 2 || (_stage == 1 && _sustain <= 0f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        switch (_stage)
        {
            case 0:
                _value += _attackStep;
                if (_value >= 1f)
                {
                    _value = 1f;
                    _stage = 1;
                }

                break;
            case 1:
                _value = _sustain + ((_value - _sustain) * _decayCoef);
                break;
            default:
                _value *= _releaseCoef;
                break;
        }

        return _value;
    }

    /// <summary>Lets the note go: from here on the envelope falls at the release rate.</summary>
    public void Release() => _stage = 2;

    private static float Coefficient(float seconds, float sampleRate) =>
        seconds <= 0f ? 0f : MathF.Exp(-SixtyDecibels / (seconds * sampleRate));
}
