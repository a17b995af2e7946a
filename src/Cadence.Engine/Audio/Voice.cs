namespace Cadence.Engine.Audio;

/// <summary>One clip being read at the output rate; made once and reused, so mixing never allocates.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public float Volume;
    public int Category;
    public int SoundId;
    public long StartOrder;
    public bool Loop;
    public bool Paused;

    // Output frames of silence still to pass before the clip starts.
    public long DelayFrames;

    // A gain ramp (fade in or out) applied on top of the volume; at the end of a fade-out the voice
    // pauses or stops, as asked.
    public float FadeGain = 1f;
    public float FadeStep;
    public FadeEnd FadeEnd;

    // In clip frames; fractional when the clip's rate differs from the output's.
    public double Position;
    private double _step;

    // The music's speed against its clip's own rate, trimmed to keep it on its schedule; 1 for sounds.
    public double RateTrim = 1;

    public bool IsActive => Clip is not null;

    public void Start(AudioClip clip, float volume, int category, bool loop, int outputRate, long delayFrames = 0, double startFrame = 0)
    {
        Clip = clip;
        Volume = volume;
        Category = category;
        Loop = loop;
        Paused = false;
        Position = startFrame > 0 && double.IsFinite(startFrame) ? startFrame : 0;
        DelayFrames = Math.Max(0, delayFrames);
        FadeGain = 1f;
        FadeStep = 0f;
        FadeEnd = FadeEnd.None;
        _step = (double)clip.SampleRate / outputRate;
        RateTrim = 1;
        if (clip.FrameCount == 0 || (Position >= clip.FrameCount && !loop))
        {
            Clear();
        }
        else if (Position >= clip.FrameCount)
        {
            Position %= clip.FrameCount;
        }
    }

    /// <summary>Seconds into the clip of the next frame to mix; less than the start while a delay runs.</summary>
    public double Seconds(int outputRate) => (Position / Clip!.SampleRate) - (DelayFrames / (double)outputRate);

    /// <summary>Moves the voice so that its next frame is <paramref name="seconds"/> into the clip; before the clip's start, it waits in silence.</summary>
    public void PlaceAt(double seconds, int outputRate)
    {
        var clip = Clip!;
        if (seconds < 0)
        {
            Position = 0;
            DelayFrames = (long)Math.Round(-seconds * outputRate);
            return;
        }

        DelayFrames = 0;
        Position = seconds * clip.SampleRate;
        if (Position >= clip.FrameCount)
        {
            if (Loop)
            {
                Position %= clip.FrameCount;
            }
            else
            {
                Clear();
            }
        }
    }

    /// <summary>Ramps the fade gain to <paramref name="target"/> over <paramref name="frames"/> output frames.</summary>
    public void FadeTo(float target, long frames, FadeEnd end)
    {
        if (frames <= 0)
        {
            FadeGain = target;
            FadeStep = 0f;
            FadeEnd = FadeEnd.None;
            Finish(end, target);
            return;
        }

        FadeStep = (target - FadeGain) / frames;
        FadeEnd = end;
        if (FadeStep == 0f)
        {
            Finish(end, target);
        }
    }

    private void Finish(FadeEnd end, float gain)
    {
        if (gain > 0f)
        {
            return;
        }

        switch (end)
        {
            case FadeEnd.Pause:
                Paused = true;
                FadeGain = 1f;
                break;
            case FadeEnd.Stop:
                Clear();
                break;
        }
    }

    public void Clear()
    {
        Clip = null;
        SoundId = 0;
        Paused = false;
        Position = 0;
        DelayFrames = 0;
        RateTrim = 1;
        FadeGain = 1f;
        FadeStep = 0f;
        FadeEnd = FadeEnd.None;
    }

    /// <summary>Adds this voice, scaled by <paramref name="gain"/>, onto interleaved stereo output.</summary>
    public void MixInto(Span<float> output, int frames, float gain, bool waitForDecoding = false, bool render = true)
    {
        var clip = Clip!;
        var samples = clip.RawSamples;
        var length = clip.FrameCount;

        // Read once per block: a clip still being decoded only grows, so frames ready now stay ready.
        var ready = clip.FramesReady;
        if (waitForDecoding && ready < length)
        {
            var needed = (long)Position + (long)Math.Ceiling(frames * _step) + 2;
            if (ready < needed)
            {
                clip.WaitForFrames((int)Math.Min(needed, length));
                ready = clip.FramesReady;
            }
        }

        var stereo = clip.Channels == 2;
        var first = 0;
        if (DelayFrames > 0)
        {
            first = (int)Math.Min(DelayFrames, frames);
            DelayFrames -= first;
        }

        if (!render)
        {
            for (var f = first; f < frames; f++)
            {
                if (FadeStep != 0f)
                {
                    StepFade();
                    if (!IsActive || Paused)
                    {
                        return;
                    }
                }

                Advance();
                if (Clip is null)
                {
                    return;
                }
            }

            return;
        }

        for (var f = first; f < frames; f++)
        {
            var i0 = (int)Position;
            var frac = (float)(Position - i0);
            var i1 = i0 + 1;
            if (i1 >= length)
            {
                // A looping clip runs on into its start; a finished one holds its last frame.
                i1 = Loop ? 0 : i0;
            }

            if (i1 >= ready && frac == 0f)
            {
                // Exactly on a frame the next one is not needed, so the last ready frame plays.
                i1 = i0;
            }

            if (i0 >= ready || i1 >= ready)
            {
                // Not decoded yet: silence, but the position moves on so the song keeps its time.
                Advance();
                if (Clip is null)
                {
                    return;
                }

                continue;
            }

            float left;
            float right;
            if (stereo)
            {
                var a = samples[i0 * 2];
                var b = samples[i1 * 2];
                left = a + ((b - a) * frac);
                a = samples[(i0 * 2) + 1];
                b = samples[(i1 * 2) + 1];
                right = a + ((b - a) * frac);
            }
            else
            {
                var a = samples[i0];
                left = a + ((samples[i1] - a) * frac);
                right = left;
            }

            var g = gain;
            if (FadeStep != 0f)
            {
                g *= StepFade();
                if (!IsActive || Paused)
                {
                    return;
                }
            }
            else if (FadeGain != 1f)
            {
                g *= FadeGain;
            }

            output[f * 2] += left * g;
            output[(f * 2) + 1] += right * g;

            Advance();
            if (Clip is null)
            {
                return;
            }
        }
    }

    /// <summary>Steps one output frame on; a clip that runs out loops or ends the voice.</summary>
    private void Advance()
    {
        var length = Clip!.FrameCount;
        Position += _step * RateTrim;
        if (Position >= length)
        {
            if (!Loop)
            {
                Clear();
                return;
            }

            Position -= length;
            if (Position >= length)
            {
                Position %= length;
            }
        }
    }

    private float StepFade()
    {
        var gain = FadeGain + FadeStep;
        if ((FadeStep < 0f && gain <= 0f) || (FadeStep > 0f && gain >= 1f))
        {
            gain = FadeStep < 0f ? 0f : 1f;
            FadeGain = gain;
            FadeStep = 0f;
            var end = FadeEnd;
            FadeEnd = FadeEnd.None;
            Finish(end, gain);
            return gain;
        }

        FadeGain = gain;
        return gain;
    }
}

/// <summary>What a voice does when a fade-out reaches silence.</summary>
internal enum FadeEnd
{
    None,
    Pause,
    Stop,
}
