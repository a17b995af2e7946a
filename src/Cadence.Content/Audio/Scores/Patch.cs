using Cadence.Content.Audio.Dsp;

namespace Cadence.Content.Audio.Scores;

/// <summary>How an instrument makes its sound.</summary>
public enum PatchKind
{
    /// <summary>Oscillators (with unison and a sub), a filter with its own envelope, an amplitude envelope: leads, plucks, pads, bass, noise sweeps.</summary>
    Synth,

    /// <summary>A sine carrier phase-modulated by a second sine whose depth decays: bells, keys, mallets.</summary>
    Fm,

    /// <summary>A kit of drums made from sines and noise; its notes are drum names.</summary>
    Drums,
}

/// <summary>
/// Everything that shapes one instrument's sound and where it sits in the mix. Times are in
/// seconds (decay and release: until 60 dB down), frequencies in Hz, levels 0..1 unless noted.
/// </summary>
public sealed record Patch
{
    public PatchKind Kind { get; init; } = PatchKind.Synth;

    public Waveform Wave { get; init; } = Waveform.Saw;

    /// <summary>Oscillators per note, spread in pitch by <see cref="Detune"/> cents (1..7).</summary>
    public int Unison { get; init; } = 1;

    public float Detune { get; init; } = 12f;

    /// <summary>Duty cycle of the pulse wave.</summary>
    public float Width { get; init; } = 0.3f;

    /// <summary>Level of a sine an octave below.</summary>
    public float Sub { get; init; }

    /// <summary>Octaves to shift every note by.</summary>
    public int Octave { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.4f;

    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.3f;

    public FilterMode Filter { get; init; } = FilterMode.LowPass;

    public float Cutoff { get; init; } = 4000f;

    /// <summary>0 (gentle) .. 1 (close to ringing).</summary>
    public float Resonance { get; init; } = 0.2f;

    /// <summary>Hz the filter opens by at a note's start, falling back over <see cref="FilterDecay"/>.</summary>
    public float FilterEnv { get; init; }

    public float FilterDecay { get; init; } = 0.3f;

    /// <summary>Vibrato depth in cents, its rate in Hz and how long after the note's start it sets in.</summary>
    public float Vibrato { get; init; }

    public float VibratoRate { get; init; } = 5f;

    public float VibratoDelay { get; init; } = 0.25f;

    /// <summary>Semitones the pitch slides by over each note's length (negative falls).</summary>
    public float Bend { get; init; }

    /// <summary>FM: the modulator's frequency as a multiple of the note's.</summary>
    public float Ratio { get; init; } = 2f;

    /// <summary>FM: modulation depth at the note's start, and how long it takes to fade.</summary>
    public float Index { get; init; } = 2f;

    public float IndexDecay { get; init; } = 0.6f;

    /// <summary>Drums: semitones to retune the kit by, and a factor on every drum's length.</summary>
    public float Tune { get; init; }

    public float Length { get; init; } = 1f;

    public float Gain { get; init; } = 0.5f;

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Pan { get; init; }

    /// <summary>How much goes to the room and to the echo.</summary>
    public float Reverb { get; init; } = 0.15f;

    public float Delay { get; init; }

    /// <summary>Hz below which the instrument's bus is cut, to keep the low end for the bass and kick.</summary>
    public float HighPass { get; init; }
}
