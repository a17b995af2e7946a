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

    // In clip frames; fractional when the clip's rate differs from the output's.
    public double Position;
    private double _step;

    public bool IsActive => Clip is not null;

    public void Start(AudioClip clip, float volume, int category, bool loop, int outputRate)
    {
        Clip = clip;
        Volume = volume;
        Category = category;
        Loop = loop;
        Paused = false;
        Position = 0;
        _step = (double)clip.SampleRate / outputRate;
        if (clip.FrameCount == 0)
        {
            Clear();
        }
    }

    public void Clear()
    {
        Clip = null;
        SoundId = 0;
        Paused = false;
        Position = 0;
    }

    /// <summary>Adds this voice, scaled by <paramref name="gain"/>, onto interleaved stereo output.</summary>
    public void MixInto(Span<float> output, int frames, float gain)
    {
        var clip = Clip!;
        var samples = clip.RawSamples;
        var length = clip.FrameCount;

        // Read once per block: a clip still being decoded only grows, so frames ready now stay ready.
        var ready = clip.FramesReady;
        var stereo = clip.Channels == 2;
        for (var f = 0; f < frames; f++)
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

            output[f * 2] += left * gain;
            output[(f * 2) + 1] += right * gain;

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
        Position += _step;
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
}
