using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Audio.Voices;

/// <summary>
/// Two-operator FM: a sine whose phase is pushed by a second sine at <see cref="Patch.Ratio"/> times
/// the pitch. The push fades over <see cref="Patch.IndexDecay"/>, so a note strikes bright and
/// mellows, as bells and electric keys do.
/// </summary>
internal static class FmVoice
{
    private const float SampleRate = AudioFormat.SampleRate;

    public static void Render(float[] bus, Patch patch, in NoteEvent note)
    {
        var amp = new Envelope(patch.Attack, patch.Decay, patch.Sustain, patch.Release, SampleRate);
        var index = new Envelope(0f, patch.IndexDecay, 0f, patch.IndexDecay, SampleRate);
        var hz = 440f * MathF.Pow(2f, (note.Midi + (12 * patch.Octave) - 69) / 12f);
        var step = hz / SampleRate;
        var modStep = step * patch.Ratio;
        var carrier = 0f;
        var modulator = 0f;
        var end = Math.Min(bus.Length, note.GateEnd + (long)(patch.Release * SampleRate) + 1);
        var gain = note.Velocity;
        // Louder notes strike brighter.
        var depth = patch.Index * (0.6f + (0.4f * note.Velocity));
        for (var n = note.Start; n < end; n++)
        {
            if (n == note.GateEnd)
            {
                amp.Release();
            }

            var push = depth * (0.15f + (0.85f * index.Next())) * Oscillator.Sin(modulator);
            bus[n] += Oscillator.Sin(carrier + (push * 0.159155f)) * amp.Next() * gain;
            carrier = Oscillator.Advance(carrier, step);
            modulator = Oscillator.Advance(modulator, modStep);
            if ((n & 63) == 0 && amp.Finished)
            {
                break;
            }
        }
    }
}
