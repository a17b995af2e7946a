/*
 * Adds one pitched or noise note to a bus of samples that the caller owns. Render sets up the
 * envelopes, filter and oscillator phases, then walks the note in short blocks. Pitch and cutoff
 * are worked out once at the head of a block and held through it, while the oscillators, filter
 * and amplitude envelope run on every sample. The note goes on past its gate end for the release
 * time, unless the bus ends or the envelope finishes first.
 */
using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Audio.Voices;

/// <summary>
/// Subtractive voice: up to seven detuned oscillators and a sub sine, through a state-variable
/// filter whose cutoff follows its own decaying envelope, shaped by an ADSR. Pitch, filter and
/// vibrato move at a control rate of one update per <see cref="ControlBlock"/> samples.
/// </summary>
internal static class SynthVoice
{
    private const int ControlBlock = 16;
    private const float SampleRate = AudioFormat.SampleRate;

    public static void Render(float[] bus, Patch patch, in NoteEvent note)
    {
        var amp = new Envelope(patch.Attack, patch.Decay, patch.Sustain, patch.Release, SampleRate);
        // Next is called once per block, so this envelope is given the block rate; at the full
        // sample rate its decay would last 16 times too long.
        var filterEnv = new Envelope(0f, patch.FilterDecay, 0f, patch.FilterDecay, SampleRate / ControlBlock);
        var filter = new StateVariableFilter();
        var noise = new Noise(note.Seed);
        var unison = patch.Unison;
        // Unison must be from 1 to 8: these spans hold eight entries, and zero would make the gain
        // below infinite.
        Span<float> phases = stackalloc float[8];
        Span<float> spread = stackalloc float[8];
        var seed = new Noise(note.Seed ^ 0x5bd1e995u);
        for (var u = 0; u < unison; u++)
        {
            // Random start phases stop unison voices from starting as one loud spike.
            phases[u] = unison == 1 ? 0f : MathF.Abs(seed.Next());
            // Spreads the voices evenly from -Detune to +Detune cents: three voices at 10 give
            // -10, 0 and +10. A lone voice is handled apart because unison - 1 would divide by
            // zero.
            var offset = unison == 1 ? 0f : ((u / (float)(unison - 1)) - 0.5f) * 2f * patch.Detune;
            spread[u] = MathF.Pow(2f, offset / 1200f);
        }

        var subPhase = 0f;
        // Voices with unrelated phases add up in power, not amplitude, so four are scaled by 0.5
        // and not 0.25.
        var unisonGain = 1f / MathF.Sqrt(unison);
        var baseHz = 440f * MathF.Pow(2f, (note.Midi + (12 * patch.Octave) - 69) / 12f);
        var gateLength = Math.Max(1, note.GateEnd - note.Start);
        var velocity = note.Velocity;
        var end = Math.Min(bus.Length, note.GateEnd + (long)(patch.Release * SampleRate) + 1);
        var released = false;
        var wave = patch.Wave;
        for (var blockStart = note.Start; blockStart < end; blockStart += ControlBlock)
        {
            var t = (blockStart - note.Start) / SampleRate;
            var cents = 0f;
            if (patch.Vibrato > 0f && t > patch.VibratoDelay)
            {
                // Vibrato deepens from nothing to full over a quarter second after its delay, so
                // the pitch does not jump when it sets in.
                var depth = MathF.Min(1f, (t - patch.VibratoDelay) * 4f) * patch.Vibrato;
                cents = depth * Oscillator.Sin(t * patch.VibratoRate);
            }

            // The bend grows in a straight line, reaches its full semitones at gate end and stays
            // there through the release.
            var bend = patch.Bend == 0f ? 0f : patch.Bend * MathF.Min(1f, (blockStart - note.Start) / (float)gateLength);
            var hz = baseHz * MathF.Pow(2f, (bend / 12f) + (cents / 1200f));
            var step = hz / SampleRate;
            var cutoff = patch.Cutoff + (patch.FilterEnv * filterEnv.Next() * (0.5f + (0.5f * velocity)));
            filter.Tune(cutoff, patch.Resonance, SampleRate);
            var blockEnd = Math.Min(end, blockStart + ControlBlock);
            for (var n = blockStart; n < blockEnd; n++)
            {
                // Tested per sample, so the release starts exactly at gate end even in mid-block;
                // the flag keeps it from being started again.
                if (!released && n >= note.GateEnd)
                {
                    amp.Release();
                    released = true;
                }

                var x = 0f;
                if (wave == Waveform.Noise)
                {
                    x = noise.Next();
                }
                else if (wave == Waveform.Saw)
                {
                    // The pads' and leads' shape, by far the most played, without the general switch.
                    for (var u = 0; u < unison; u++)
                    {
                        var s = step * spread[u];
                        var p = phases[u];
                        // Blep smooths the saw's jump at the wrap to curb aliasing. The single
                        // subtraction below is enough only while a step is under one cycle per
                        // sample.
                        x += (2f * p) - 1f - Oscillator.Blep(p, s);
                        p += s;
                        phases[u] = p >= 1f ? p - 1f : p;
                    }

                    x *= unisonGain;
                }
                else
                {
                    for (var u = 0; u < unison; u++)
                    {
                        var s = step * spread[u];
                        x += Oscillator.Sample(wave, phases[u], s, patch.Width);
                        phases[u] = Oscillator.Advance(phases[u], s);
                    }

                    x *= unisonGain;
                }

                if (patch.Sub > 0f)
                {
                    x += patch.Sub * Oscillator.Sin(subPhase);
                    // Half the step puts the sub an octave below, following bend and vibrato. It
                    // is added after the unison gain, so its level does not depend on the voice
                    // count.
                    subPhase = Oscillator.Advance(subPhase, step * 0.5f);
                }

                bus[n] += filter.Process(x, patch.Filter) * amp.Next() * velocity;
            }

            // With no sustain, a note that has died away may stop before its key is let go;
            // otherwise the release must have begun.
            if (amp.Finished && (released || patch.Sustain <= 0f))
            {
                break;
            }
        }
    }
}
