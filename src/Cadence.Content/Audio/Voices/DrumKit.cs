/*
 * Adds one drum hit to a bus of samples that the caller owns. Render picks the recipe for the
 * note's drum and hands its numbers to one of four loops: swept sine, snare, clap or filtered
 * noise. Each loop starts at the note's start and stops at the end of its decay or of the bus,
 * whichever comes first. No state outlives a call, and since samples are added rather than stored,
 * hits may overlap. The note's gate end and pitch are not read, so holding a key longer does not
 * lengthen a hit.
 */
using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Audio.Voices;

/// <summary>
/// Drums made from scratch: a kick is a sine swept down from a click, a snare a pitched body under
/// a burst of filtered noise, hats and cymbals high-passed noise of different lengths, a clap three
/// quick noise slaps and a tail, toms swept sines. Every hit starts at full strength on its sample.
/// </summary>
internal static class DrumKit
{
    private const float SampleRate = AudioFormat.SampleRate;

    public static void Render(float[] bus, Patch patch, in NoteEvent note)
    {
        // Semitones become a frequency factor: 12 gives 2, -12 gives 0.5. The clap, hats, crash
        // and shaker do not take it, so tuning a patch leaves them unchanged.
        var tune = MathF.Pow(2f, patch.Tune / 12f);
        var length = patch.Length;
        var noise = new Noise(note.Seed);
        var v = note.Velocity;
        switch (note.Drum)
        {
            case Drum.Kick:
                Swept(bus, note.Start, 48f * tune, 3.4f, 0.028f, 0.42f * length, 1.0f * v, ref noise, 0.25f, 1.6f);
                break;
            case Drum.TomHigh:
                Swept(bus, note.Start, 210f * tune, 0.5f, 0.05f, 0.45f * length, 0.75f * v, ref noise, 0.1f, 1f);
                break;
            case Drum.TomMid:
                Swept(bus, note.Start, 150f * tune, 0.5f, 0.05f, 0.5f * length, 0.8f * v, ref noise, 0.1f, 1f);
                break;
            case Drum.TomLow:
                Swept(bus, note.Start, 105f * tune, 0.5f, 0.06f, 0.6f * length, 0.85f * v, ref noise, 0.1f, 1f);
                break;
            case Drum.Snare:
                Snare(bus, note.Start, tune, length, v, ref noise);
                break;
            case Drum.Rim:
                Noisy(bus, note.Start, 0.035f * length, 1900f * tune, 0.5f, FilterMode.BandPass, 0.9f * v, ref noise, 0f);
                break;
            case Drum.Clap:
                Clap(bus, note.Start, length, v, ref noise);
                break;
            case Drum.Hat:
                Noisy(bus, note.Start, 0.055f * length, 7500f, 0.15f, FilterMode.HighPass, 0.45f * v, ref noise, 0f);
                break;
            case Drum.OpenHat:
                Noisy(bus, note.Start, 0.38f * length, 7000f, 0.15f, FilterMode.HighPass, 0.4f * v, ref noise, 0f);
                break;
            case Drum.Crash:
                Noisy(bus, note.Start, 1.8f * length, 4500f, 0.1f, FilterMode.HighPass, 0.42f * v, ref noise, 0f);
                break;
            case Drum.Shaker:
                Noisy(bus, note.Start, 0.09f * length, 6000f, 0.3f, FilterMode.BandPass, 0.5f * v, ref noise, 0.012f);
                break;
            case Drum.None:
            default:
                break;
        }
    }

    /// <summary>A sine falling from <paramref name="sweep"/>+1 times its pitch to its pitch, with a noise click on top.</summary>
    private static void Swept(float[] bus, long start, float hz, float sweep, float sweepTime, float decay, float gain, ref Noise noise, float click, float drive)
    {
        // A start at or past the bus end gives a count of zero or less, and the loop writes
        // nothing. A negative start would index before the bus, so it must be zero or more.
        var count = (int)Math.Min(bus.Length - start, (long)(decay * SampleRate));
        // e^-6.9 is about 0.001, so the level has fallen some 60 dB when the count runs out, and
        // the hit ends near silence instead of being chopped off.
        var ampCoef = MathF.Exp(-6.9f / (decay * SampleRate));
        // The bend drops to 37% in each sweepTime. The kick, untuned, starts at 48 * 4.4 = 211 Hz
        // and after 0.028 s is at 48 * (1 + 3.4 * 0.37), about 108 Hz.
        var sweepCoef = MathF.Exp(-1f / (sweepTime * SampleRate));
        var clickCoef = MathF.Exp(-1f / (0.0015f * SampleRate));
        float amp = 1f, bend = sweep, clickAmp = click, phase = 0f;
        // Tanh flattens the sine's peaks, and more so as drive grows; dividing by tanh(drive)
        // brings the peak back to 1, so drive changes the tone without changing the peak level.
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < count; i++)
        {
            var body = MathF.Tanh(drive * Oscillator.Sin(phase)) * norm;
            bus[start + i] += ((body * amp) + (noise.Next() * clickAmp)) * gain;
            // Phase is summed step by step, not worked out from elapsed time, so the falling pitch
            // never makes the wave jump.
            phase = Oscillator.Advance(phase, hz * (1f + bend) / SampleRate);
            amp *= ampCoef;
            bend *= sweepCoef;
            clickAmp *= clickCoef;
        }
    }

    /// <summary>
    /// The two sines fade over a fixed 0.11 s while the noise fades over 0.24 s times the length,
    /// so a longer patch stretches the rattle and not the drum body. Tune moves only the sines; the
    /// noise filter stays at 1800 Hz.
    /// </summary>
    private static void Snare(float[] bus, long start, float tune, float length, float gain, ref Noise noise)
    {
        var decay = 0.24f * length;
        var count = (int)Math.Min(bus.Length - start, (long)(decay * SampleRate));
        var toneCoef = MathF.Exp(-6.9f / (0.11f * SampleRate));
        var noiseCoef = MathF.Exp(-6.9f / (decay * SampleRate));
        var filter = new StateVariableFilter();
        filter.Tune(1800f, 0.2f, SampleRate);
        float tone = 1f, hiss = 1f, p1 = 0f, p2 = 0f;
        for (var i = 0; i < count; i++)
        {
            var body = (Oscillator.Sin(p1) * 0.6f) + (Oscillator.Sin(p2) * 0.4f);
            var x = (body * tone * 0.55f) + (filter.Process(noise.Next(), FilterMode.HighPass) * hiss * 0.8f);
            bus[start + i] += x * gain;
            p1 = Oscillator.Advance(p1, 185f * tune / SampleRate);
            p2 = Oscillator.Advance(p2, 330f * tune / SampleRate);
            tone *= toneCoef;
            hiss *= noiseCoef;
        }
    }

    private static void Clap(float[] bus, long start, float length, float gain, ref Noise noise)
    {
        var tail = 0.22f * length;
        var burst = (int)(0.009f * SampleRate);
        // The three slaps take 27 ms, so the extra 30 ms leaves the tail its whole decay time
        // after them.
        var count = (int)Math.Min(bus.Length - start, (long)((tail + 0.03f) * SampleRate));
        var filter = new StateVariableFilter();
        filter.Tune(1200f, 0.35f, SampleRate);
        var burstCoef = MathF.Exp(-1f / (0.0025f * SampleRate));
        var tailCoef = MathF.Exp(-6.9f / (tail * SampleRate));
        float tailAmp = 1f;
        for (var i = 0; i < count; i++)
        {
            // Three slaps a few milliseconds apart, then the room.
            float envelope;
            if (i < burst * 3)
            {
                // The remainder returns to 0 every 9 ms, which puts the envelope back at 1 for
                // each slap; by the end of a slap it is down to e^-3.6, about 0.03.
                envelope = MathF.Pow(burstCoef, i % burst);
            }
            else
            {
                envelope = 0.6f * tailAmp;
                // The tail fades only in this branch, so it still begins at its full 0.6 however
                // long the slaps last.
                tailAmp *= tailCoef;
            }

            bus[start + i] += filter.Process(noise.Next(), FilterMode.BandPass) * envelope * gain * 1.6f;
        }
    }

    private static void Noisy(float[] bus, long start, float decay, float cutoff, float resonance, FilterMode mode, float gain, ref Noise noise, float attack)
    {
        var count = (int)Math.Min(bus.Length - start, (long)(decay * SampleRate));
        var filter = new StateVariableFilter();
        filter.Tune(cutoff, resonance, SampleRate);
        var coef = MathF.Exp(-6.9f / (decay * SampleRate));
        // With no attack this is 1, so the first sample already has a rise of 1/1. The shaker's
        // 0.012 s gives a straight ramp, multiplied by a decay that is already running.
        var attackSamples = Math.Max(1f, attack * SampleRate);
        var amp = 1f;
        for (var i = 0; i < count; i++)
        {
            var rise = i < attackSamples ? (i + 1) / attackSamples : 1f;
            bus[start + i] += filter.Process(noise.Next(), mode) * amp * rise * gain;
            amp *= coef;
        }
    }
}
