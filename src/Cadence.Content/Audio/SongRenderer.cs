using Cadence.Content.Audio.Dsp;
using Cadence.Content.Audio.Scores;
using Cadence.Content.Audio.Voices;
using Loudness = Cadence.Engine.Audio.Loudness;

namespace Cadence.Content.Audio;

/// <summary>
/// Plays a score into a recording: every note of every instrument into the instrument's bus, the
/// buses panned into the mix and sent to one room and one echo, then the master bus levels the
/// result (to a loudness for songs, a peak for effects) and limits it so it never clips. The same
/// score always gives the same samples.
/// </summary>
public static class SongRenderer
{
    private const double FadeSeconds = 1.2;

    /// <summary>Renders <paramref name="score"/> into 48 kHz stereo.</summary>
    public static RenderedAudio Render(Score score)
    {
        ArgumentNullException.ThrowIfNull(score);
        var timing = score.Timing;
        var musicEnd = timing.SampleOf(score.TotalSteps);
        var frames = (int)(musicEnd + (long)(score.Tail * AudioFormat.SampleRate));
        var left = new float[frames];
        var right = new float[frames];
        var roomSend = new float[frames];
        var echoSend = new float[frames];
        var bus = new float[frames];
        var notes = NoteEvents(score, timing);

        for (var i = 0; i < score.Instruments.Count; i++)
        {
            var patch = score.Instruments[i].Patch;
            Array.Clear(bus);
            var sounded = false;
            foreach (var note in notes)
            {
                if (note.Instrument == i && note.Start < frames)
                {
                    Play(bus, patch, note);
                    sounded = true;
                }
            }

            if (sounded)
            {
                MixBus(bus, patch, left, right, roomSend, echoSend);
            }
        }

        new Reverb(score.Mix.ReverbSize, score.Mix.ReverbDamping).Process(roomSend, left, right, score.Mix.ReverbLevel);
        var echo = (int)Math.Round(timing.SamplesPerBeat * score.Mix.DelayBeats);
        TempoDelay.Process(echoSend, left, right, echo, score.Mix.DelayFeedback, score.Mix.DelayLevel);

        if (score.Loop)
        {
            (left, right) = (WrapTail(left, (int)musicEnd), WrapTail(right, (int)musicEnd));
        }
        else
        {
            FadeOut(left, right, Math.Min(FadeSeconds, score.Tail));
        }

        Master(left, right, score.Mix);
        return new RenderedAudio(score.Id, Interleave(left, right));
    }

    /// <summary>Every note of the score in sounding order, each placed at <see cref="ScoreTiming.SampleOf"/> of its step.</summary>
    internal static List<NoteEvent> NoteEvents(Score score, ScoreTiming timing)
    {
        var events = new List<NoteEvent>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < score.Instruments.Count; i++)
        {
            names[score.Instruments[i].Name] = i;
        }

        foreach (var placed in score.Arrangement)
        {
            foreach (var part in placed.Section.Parts)
            {
                var instrument = names[part.Instrument];
                foreach (var note in part.Notes)
                {
                    var step = placed.StartStep + note.Step;
                    var start = timing.SampleOf(step);
                    var gateEnd = timing.SampleOf(step + note.Length);
                    if (note.Drum != Drum.None)
                    {
                        events.Add(new NoteEvent(instrument, step, start, gateEnd, 0, note.Drum, note.Velocity, Noise.Seed((uint)events.Count, (uint)instrument)));
                        continue;
                    }

                    foreach (var pitch in note.Pitches)
                    {
                        events.Add(new NoteEvent(instrument, step, start, gateEnd, pitch, Drum.None, note.Velocity, Noise.Seed((uint)events.Count, (uint)pitch)));
                    }
                }
            }
        }

        return events;
    }

    private static void Play(float[] bus, Patch patch, in NoteEvent note)
    {
        switch (patch.Kind)
        {
            case PatchKind.Drums:
                DrumKit.Render(bus, patch, note);
                break;
            case PatchKind.Fm:
                FmVoice.Render(bus, patch, note);
                break;
            case PatchKind.Synth:
            default:
                SynthVoice.Render(bus, patch, note);
                break;
        }
    }

    private static void MixBus(float[] bus, Patch patch, float[] left, float[] right, float[] roomSend, float[] echoSend)
    {
        if (patch.HighPass > 0f)
        {
            var cut = new StateVariableFilter();
            cut.Tune(patch.HighPass, 0.15f, AudioFormat.SampleRate);
            for (var n = 0; n < bus.Length; n++)
            {
                bus[n] = cut.Process(bus[n], FilterMode.HighPass);
            }
        }

        // Equal-power panning keeps an instrument as loud in the middle as at the sides.
        var angle = (patch.Pan + 1f) * MathF.PI / 4f;
        var gainLeft = MathF.Cos(angle) * patch.Gain * MathF.Sqrt(2f);
        var gainRight = MathF.Sin(angle) * patch.Gain * MathF.Sqrt(2f);
        var room = patch.Reverb * patch.Gain;
        var echo = patch.Delay * patch.Gain;
        for (var n = 0; n < bus.Length; n++)
        {
            var x = bus[n];
            left[n] += x * gainLeft;
            right[n] += x * gainRight;
            roomSend[n] += x * room;
            echoSend[n] += x * echo;
        }
    }

    /// <summary>Folds what rings past a loop's end back onto its start, so the loop joins without a seam.</summary>
    private static float[] WrapTail(float[] channel, int loopEnd)
    {
        var looped = new float[loopEnd];
        Array.Copy(channel, looped, loopEnd);
        for (var n = loopEnd; n < channel.Length; n++)
        {
            looped[(n - loopEnd) % loopEnd] += channel[n];
        }

        return looped;
    }

    /// <summary>Eases the very end of the tail to silence, so a long room never stops on a cut.</summary>
    private static void FadeOut(float[] left, float[] right, double seconds)
    {
        var fade = Math.Min(left.Length, (int)(seconds * AudioFormat.SampleRate));
        for (var i = 0; i < fade; i++)
        {
            var n = left.Length - fade + i;
            var gain = 0.5f + (0.5f * MathF.Cos(MathF.PI * (i + 1) / fade));
            left[n] *= gain;
            right[n] *= gain;
        }
    }

    private static void Master(float[] left, float[] right, Mix mix)
    {
        // Level first so that the saturator and limiter see the same signal level in every song.
        var gain = LevelGain(left, right, mix);
        Scale(left, right, gain);
        MasterBus.Saturate(left, right, mix.Saturation);
        MasterBus.Limit(left, right);
        MasterBus.Quantise(left);
        MasterBus.Quantise(right);
    }

    private static float LevelGain(float[] left, float[] right, Mix mix)
    {
        if (mix.Levelling == Levelling.Peak)
        {
            var peak = 0f;
            for (var n = 0; n < left.Length; n++)
            {
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[n]), MathF.Abs(right[n])));
            }

            return peak <= 0f ? 1f : (float)(Math.Pow(10, mix.Target / 20) / peak);
        }

        var loudness = Loudness.IntegratedLufs(left, right);
        return loudness <= Loudness.Silence ? 1f : (float)Math.Pow(10, (mix.Target - loudness) / 20);
    }

    private static void Scale(float[] left, float[] right, float gain)
    {
        for (var n = 0; n < left.Length; n++)
        {
            left[n] *= gain;
            right[n] *= gain;
        }
    }

    private static float[] Interleave(float[] left, float[] right)
    {
        var samples = new float[left.Length * 2];
        for (var n = 0; n < left.Length; n++)
        {
            samples[2 * n] = left[n];
            samples[(2 * n) + 1] = right[n];
        }

        return samples;
    }
}
