using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Engine;

/// <summary>
/// Plays audio without a device: after every frame it pulls exactly as many frames as the game clock
/// moved on, and can record them; only while it records does it wait for a song still being decoded. The total is kept against the clock rather than added up per frame,
/// so rounding never makes the audio drift from the game.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput, IFrameStep
{
    // Mixed in blocks so the buffer is made once, whatever a frame's length.
    private const int BlockFrames = 1024;

    private readonly Runtime _runtime;
    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioRecorder? _recorder;
    private double _startTime;

    public HeadlessAudioOutput(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    public SoftwareMixer? Mixer { get; private set; }

    /// <summary>Frames pulled from the mixer since <see cref="Start"/>.</summary>
    public long FramesPulled { get; private set; }

    public bool IsRecording => _recorder is not null;

    /// <summary>Starts pulling after each frame, counting from the game time now.</summary>
    public void Start(SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Stop();
        Mixer = mixer;

        Listen(mixer, IsRecording);
        FramesPulled = 0;
        _startTime = _runtime.Clock.Time;
        _runtime.AddFrameStep(FrameStage.PostLateUpdate, this);
        mixer.Attach(this);
    }

    /// <summary>Stops pulling and finishes any recording.</summary>
    public void Stop()
    {
        if (Mixer is not null)
        {
            // Let go as a sound card would find it: heard, never waiting.
            Mixer.WaitsForDecoding = false;
            Mixer.IsHeard = true;
            _runtime.RemoveFrameStep(FrameStage.PostLateUpdate, this);
            Mixer.Detach(this);
            Mixer = null;
        }

        StopRecording();
    }

    /// <summary>Records what is pulled from now on into a 16-bit stereo WAV file at <paramref name="path"/>.</summary>
    public void Record(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        StopRecording();
        _recorder = AudioRecorder.ToFile(path, SampleRateOrThrow());
        Listen(Mixer!, recording: true);
    }

    /// <summary>Records what is pulled from now on into memory; read it with <see cref="RecordedSamples"/>.</summary>
    public void RecordToMemory()
    {
        StopRecording();
        _recorder = AudioRecorder.ToMemory(SampleRateOrThrow());
        Listen(Mixer!, recording: true);
    }

    /// <summary>Interleaved stereo recorded into memory so far (empty when recording to a file).</summary>
    public ReadOnlySpan<float> RecordedSamples => _recorder is null ? default : _recorder.Samples;

    /// <summary>Frames recorded so far.</summary>
    public long RecordedFrames => _recorder?.Frames ?? 0;

    /// <summary>Finishes the recording: a file gets its header with the final sizes and is closed.</summary>
    public void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
        if (Mixer is not null)
        {
            Listen(Mixer, recording: false);
        }
    }

    // Headless frames take far less than their time, so decoding could not keep up in real time;
    // a recording must still hold the song where the clock says it plays, so the mix waits for the
    // decoder while one runs. Nobody hears an unrecorded mix: the game reads only positions and
    // lengths, which a clip knows from its header, so songs need not even be decoded.
    private static void Listen(SoftwareMixer mixer, bool recording)
    {
        mixer.WaitsForDecoding = recording;
        mixer.IsHeard = recording;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Nothing is queued between this output and the listener, so the position is where the mix has
    /// reached plus the game time that has passed since: within a frame, the audio for the frame's
    /// time is pulled only once the frame is done.
    /// </summary>
    public bool TryGetHeardMusicPosition(SoundHandle music, out double seconds)
    {
        seconds = 0;
        if (Mixer is not { } mixer)
        {
            return false;
        }

        var mixed = mixer.MixedMusic;
        if (!mixed.IsPlayingAs(music))
        {
            return false;
        }

        var pulledUpTo = _startTime + (FramesPulled / (double)mixer.SampleRate);
        seconds = mixed.Seconds + (_runtime.Clock.Time - pulledUpTo);
        return true;
    }

    /// <summary>The game clock: a block pulled after a frame is heard from where the previous frame's time ended.</summary>
    public double ClockSeconds => _runtime.Clock.Time;

    void IFrameStep.Step() => Pull();

    private void Pull()
    {
        if (Mixer is not { } mixer)
        {
            return;
        }

        var target = (long)Math.Round((_runtime.Clock.Time - _startTime) * mixer.SampleRate, MidpointRounding.AwayFromZero);
        var due = target - FramesPulled;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, BlockFrames);
            mixer.Mix(_block, frames, _startTime + (FramesPulled / (double)mixer.SampleRate));
            _recorder?.Append(_block.AsSpan(0, frames * 2));
            FramesPulled += frames;
            due -= frames;
        }
    }

    private int SampleRateOrThrow() =>
        Mixer?.SampleRate ?? throw new InvalidOperationException("HeadlessAudioOutput: start the output before recording.");
}
