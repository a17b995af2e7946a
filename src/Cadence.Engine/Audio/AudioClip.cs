namespace Cadence.Engine.Audio;

/// <summary>
/// Audio held in memory as interleaved float samples, ready for the mixer to read from any thread.
/// A clip's length is fixed when it is made. Most clips arrive whole; a compressed song is made at
/// its full length and filled from the front by a background decoder (see <see cref="AudioClipFiller"/>),
/// so it can start playing at once: frames past <see cref="FramesReady"/> play as silence until they
/// arrive. Samples already ready never change again.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;
    private readonly TaskCompletionSource? _filling;

    // Written by the filling thread after the samples it counts; read by the mixer and the game.
    private int _framesReady;

    // Starts the decoder of a clip that fills only once its samples are asked for; null once started.
    private Action? _startFilling;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples, filling: null)
    {
        _framesReady = FrameCount;
    }

    private AudioClip(string name, int sampleRate, int channels, float[] samples, TaskCompletionSource? filling)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono and stereo clips are supported.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _filling = filling;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, nominally within [-1, 1]; those past <see cref="FramesReady"/> are still silence.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            StartFilling();
            return _samples;
        }
    }

    /// <summary>Length in frames (one sample per channel), known from the start even while the clip fills.</summary>
    public int FrameCount => _samples.Length / Channels;

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Frames from the start that hold their final samples; all of them for a clip made whole.</summary>
    public int FramesReady => Volatile.Read(ref _framesReady);

    /// <summary>Whether every frame holds its final samples.</summary>
    public bool IsComplete => FramesReady == FrameCount;

    /// <summary>
    /// Completes when the last frame is ready; faults (with an <see cref="InvalidDataException"/>
    /// naming the clip, for damaged audio) when filling stops early, the rest staying silent.
    /// </summary>
    public Task Completion
    {
        get
        {
            StartFilling();
            return _filling?.Task ?? Task.CompletedTask;
        }
    }

    /// <summary>
    /// Starts filling a clip that waits to be asked for its samples (a song, until it plays where it
    /// is heard); reading <see cref="Samples"/>, <see cref="Completion"/> or waiting for frames starts
    /// it too. Nothing for a clip already filling or whole. Never call it on the audio thread: it
    /// starts a worker.
    /// </summary>
    public void StartFilling() => Interlocked.Exchange(ref _startFilling, null)?.Invoke();

    /// <summary>
    /// Blocks until at least <paramref name="frames"/> frames are ready or the filling has ended. An
    /// output that does not run in real time (the headless one) mixes ahead of any decoder, so it
    /// waits here instead of playing silence where the song is.
    /// </summary>
    public void WaitForFrames(int frames)
    {
        StartFilling();
        frames = Math.Min(frames, FrameCount);
        var spin = default(SpinWait);
        while (FramesReady < frames && !Completion.IsCompleted)
        {
            spin.SpinOnce(sleep1Threshold: 20);
        }
    }

    /// <summary>
    /// Reads a RIFF WAV file of 16-bit PCM or 32-bit float samples. Anything else, or a damaged file,
    /// is an <see cref="InvalidDataException"/> naming the clip.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name);

    // The mixer reads the backing array directly so that a voice needs no span per sample.
    internal float[] RawSamples => _samples;

    /// <summary>A silent clip of its final length, for <see cref="AudioClipFiller"/> to fill.</summary>
    internal static AudioClip ForFilling(string name, int sampleRate, int channels, int frameCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono and stereo clips are supported.");
        }

        if ((long)frameCount * channels > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount, $"Audio clip '{name}': {frameCount} frames of {channels} channels do not fit in memory.");
        }

        var filling = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var clip = new AudioClip(name, sampleRate, channels, new float[frameCount * channels], filling);
        if (frameCount == 0)
        {
            filling.SetResult();
        }

        return clip;
    }

    /// <summary>Publishes frames the filler has written; the release write orders the samples before the count.</summary>
    internal void PublishReady(int frames)
    {
        Volatile.Write(ref _framesReady, frames);
        if (frames == FrameCount)
        {
            _filling!.TrySetResult();
        }
    }

    internal void FailFilling(Exception exception) => _filling!.TrySetException(exception);

    internal void FillWhenAsked(Action start) => _startFilling = start;

    /// <summary>Whether the clip's filling waits to be asked for and has not been yet.</summary>
    internal bool IsWaitingToFill => Volatile.Read(ref _startFilling) is not null;
}
