using Cadence.Engine.Threading;

namespace Cadence.Engine.Audio;

/// <summary>
/// Mixes the current music and the playing sounds into interleaved stereo at one output rate.
/// Commands arrive through a queue drained at the start of every <see cref="Mix(Span{float}, int, double)"/>, so Mix can run on
/// the audio device's thread; it allocates nothing. One output pulls from a mixer at a time.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Sounds that can overlap before the oldest one gives way to a new one.</summary>
    public const int DefaultMaxSounds = 64;

    private readonly AudioCommandQueue _commands = new();
    private readonly Voice _music = new();
    private readonly MusicSync _sync = new();
    private readonly Voice[] _sounds;
    private readonly float[] _categoryVolumes = new float[AudioCategories.Count];
    private readonly PeakLimiter _limiter;
    private readonly PublishedValue<MixedMusic> _mixedMusic = new();
    private long _soundsStarted;

    // The gain of the whole mix, ramped across one block when it changes, so muting never clicks.
    private float _outputGain = 1f;
    private float _appliedOutputGain = 1f;

    // Written by the mixing thread, read by the game thread.
    private long _musicPosition;
    private int _activeSounds;
    private int _musicState;

    public SoftwareMixer(int sampleRate = 48_000, int maxSounds = DefaultMaxSounds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSounds);
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate);
        _sounds = new Voice[maxSounds];
        for (var i = 0; i < _sounds.Length; i++)
        {
            _sounds[i] = new Voice();
        }

        Array.Fill(_categoryVolumes, 1f);
    }

    /// <summary>
    /// Whether a mix waits for a song that is still being decoded instead of playing silence where it
    /// is not ready yet. Outputs that run faster than real time (the headless one) set it; a sound
    /// card must never wait.
    /// </summary>
    public bool WaitsForDecoding { get; set; }

    /// <summary>
    /// Whether anyone hears the mix: a sound card, a recording. Where nobody does, a song that starts
    /// playing is not decoded, since only its position and length are read. Game thread.
    /// </summary>
    public bool IsHeard { get; set; } = true;

    /// <summary>Frames per second of the mixed output.</summary>
    public int SampleRate { get; }

    /// <summary>Position of the current music in its clip's frames, as of the last mix.</summary>
    public long MusicPosition => Volatile.Read(ref _musicPosition);

    /// <summary>Whether music was playing (not paused, not stopped) at the last mix.</summary>
    public bool IsMusicPlaying => Volatile.Read(ref _musicState) == 1;

    /// <summary>Whether music was paused at the last mix.</summary>
    public bool IsMusicPaused => Volatile.Read(ref _musicState) == 2;

    /// <summary>
    /// The music as the last mix left it, read whole from any thread. An output adds what it knows of
    /// the time since and of the audio queued ahead of the listener.
    /// </summary>
    public MixedMusic MixedMusic => _mixedMusic.Read();

    /// <summary>The output pulling from this mixer now, if it has said so; it knows where the listener is.</summary>
    public IAudioOutput? Output { get; private set; }

    /// <summary>An output says it pulls from this mixer from now on. Game thread.</summary>
    public void Attach(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
    }

    /// <summary>An output that stops pulling lets go; a later output's attachment stays. Game thread.</summary>
    public void Detach(IAudioOutput output)
    {
        if (ReferenceEquals(Output, output))
        {
            Output = null;
        }
    }

    /// <summary>
    /// When the first frame of the last block mixed reaches the listener, on the output's clock, as the
    /// music was placed for it: the output's own figure with its jitter smoothed out. NaN when the
    /// output gave none. Mixing thread.
    /// </summary>
    public double LastHeardAt => _sync.HeardAt;

    /// <summary>Sounds still playing at the last mix.</summary>
    public int ActiveSoundCount => Volatile.Read(ref _activeSounds);

    internal void Post(in AudioCommand command) => _commands.Enqueue(command);

    /// <summary>
    /// Writes <paramref name="frames"/> frames of interleaved stereo into <paramref name="output"/>:
    /// silence when nothing plays, never beyond [-1, 1].
    /// </summary>
    public void Mix(Span<float> output, int frames) => Mix(output, frames, double.NaN);

    /// <summary>
    /// As <see cref="Mix(Span{float}, int)"/>, for a block whose first frame reaches the listener at
    /// <paramref name="heardAt"/> seconds on the output's clock (<see cref="IAudioOutput.ClockSeconds"/>):
    /// the music is moved onto the place the game last scheduled for it first.
    /// </summary>
    public void Mix(Span<float> output, int frames, double heardAt)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (output.Length < frames * 2)
        {
            throw new ArgumentException($"SoftwareMixer.Mix: {frames} stereo frames need {frames * 2} samples, the buffer has {output.Length}.", nameof(output));
        }

        DrainCommands();
        var mix = output[..(frames * 2)];
        mix.Clear();

        _sync.Correct(_music, heardAt, frames, SampleRate);
        if (_music.IsActive && !_music.Paused)
        {
            _music.MixInto(mix, frames, _music.Volume * _categoryVolumes[_music.Category], WaitsForDecoding, IsHeard);
        }

        var active = 0;
        for (var i = 0; i < _sounds.Length; i++)
        {
            var voice = _sounds[i];
            if (voice.IsActive && !voice.Paused)
            {
                voice.MixInto(mix, frames, voice.Volume * _categoryVolumes[voice.Category], WaitsForDecoding, IsHeard);
                if (voice.IsActive)
                {
                    active++;
                }
            }
        }

        if (IsHeard)
        {
            _limiter.Process(mix, frames);
        }

        ApplyOutputGain(mix, frames);
        PublishState(active);
    }

    private void ApplyOutputGain(Span<float> mix, int frames)
    {
        var from = _appliedOutputGain;
        var to = _outputGain;
        if (from == 1f && to == 1f)
        {
            return;
        }

        if (from == to || frames == 0)
        {
            if (to == 0f)
            {
                mix.Clear();
            }
            else
            {
                for (var i = 0; i < mix.Length; i++)
                {
                    mix[i] *= to;
                }
            }
        }
        else
        {
            var step = (to - from) / frames;
            for (var frame = 0; frame < frames; frame++)
            {
                var gain = from + (step * (frame + 1));
                mix[frame * 2] *= gain;
                mix[(frame * 2) + 1] *= gain;
            }
        }

        _appliedOutputGain = to;
    }

    private void DrainCommands()
    {
        while (_commands.TryDequeue(out var command))
        {
            Apply(command);
        }
    }

    private void Apply(in AudioCommand command)
    {
        switch (command.Kind)
        {
            case AudioCommandKind.PlayMusic:
                _music.Start(command.Clip!, command.Volume, command.Category, command.Loop, SampleRate, command.DelayFrames, command.StartFrame);
                _music.SoundId = _music.IsActive ? command.SoundId : 0;
                _sync.Forget();
                break;
            case AudioCommandKind.SyncMusic:
                _sync.Schedule(command.SoundId, command.StartFrame, command.At);
                break;
            case AudioCommandKind.StopMusic:
                _sync.Forget();
                if (_music.IsActive)
                {
                    _music.FadeTo(0f, _music.Paused ? 0 : command.FadeFrames, FadeEnd.Stop);
                }

                break;
            case AudioCommandKind.PauseMusic:
                _sync.Forget();
                if (_music.IsActive && !_music.Paused)
                {
                    _music.FadeTo(0f, command.FadeFrames, FadeEnd.Pause);
                }

                break;
            case AudioCommandKind.ResumeMusic:
                _sync.Unplace();
                Resume(_music, command.FadeFrames);
                break;
            case AudioCommandKind.PauseCategory:
                PauseWhere(command.Category);
                break;
            case AudioCommandKind.ResumeCategory:
                ResumeWhere(command.Category);
                break;
            case AudioCommandKind.PlaySound:
                var voice = FreeSoundVoice();
                voice.Start(command.Clip!, command.Volume, command.Category, command.Loop, SampleRate, command.DelayFrames, command.StartFrame);
                voice.SoundId = voice.IsActive ? command.SoundId : 0;
                voice.StartOrder = ++_soundsStarted;
                break;
            case AudioCommandKind.StopSound:
                for (var i = 0; i < _sounds.Length; i++)
                {
                    if (_sounds[i].IsActive && _sounds[i].SoundId == command.SoundId)
                    {
                        _sounds[i].Clear();
                    }
                }

                break;
            case AudioCommandKind.StopAllSounds:
                for (var i = 0; i < _sounds.Length; i++)
                {
                    _sounds[i].Clear();
                }

                break;
            case AudioCommandKind.SetCategoryVolume:
                _categoryVolumes[command.Category] = command.Volume;
                break;
            case AudioCommandKind.SetOutputGain:
                _outputGain = command.Volume;
                break;
        }
    }

    private static void Resume(Voice voice, long fadeFrames)
    {
        if (!voice.IsActive || !voice.Paused)
        {
            return;
        }

        voice.Paused = false;
        if (fadeFrames > 0)
        {
            voice.FadeGain = 0f;
            voice.FadeTo(1f, fadeFrames, FadeEnd.None);
        }
    }

    // Category -1 means every voice, the music included.
    private void PauseWhere(int category)
    {
        if (category < 0 || _music.Category == category)
        {
            _music.Paused = _music.IsActive;
            _sync.Forget();
        }

        for (var i = 0; i < _sounds.Length; i++)
        {
            if (_sounds[i].IsActive && (category < 0 || _sounds[i].Category == category))
            {
                _sounds[i].Paused = true;
            }
        }
    }

    private void ResumeWhere(int category)
    {
        if (category < 0 || _music.Category == category)
        {
            _sync.Unplace();
            Resume(_music, 0);
        }

        for (var i = 0; i < _sounds.Length; i++)
        {
            if (category < 0 || _sounds[i].Category == category)
            {
                Resume(_sounds[i], 0);
            }
        }
    }

    private Voice FreeSoundVoice()
    {
        var oldest = _sounds[0];
        for (var i = 0; i < _sounds.Length; i++)
        {
            var voice = _sounds[i];
            if (!voice.IsActive)
            {
                return voice;
            }

            if (voice.StartOrder < oldest.StartOrder)
            {
                oldest = voice;
            }
        }

        // Every voice is busy: the sound that has played longest is the one least missed.
        return oldest;
    }

    private void PublishState(int activeSounds)
    {
        Volatile.Write(ref _musicPosition, _music.IsActive ? (long)_music.Position : 0);
        Volatile.Write(ref _activeSounds, activeSounds);
        Volatile.Write(ref _musicState, !_music.IsActive ? 0 : _music.Paused ? 2 : 1);
        _mixedMusic.Write(_music.Clip is not null
            ? new MixedMusic(_music.SoundId, !_music.Paused, _music.Seconds(SampleRate))
            : default);
    }
}
