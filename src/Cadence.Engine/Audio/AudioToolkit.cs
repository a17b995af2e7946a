using Cadence.Engine.Diagnostics;
using Cadence.Engine.Storage;

namespace Cadence.Engine.Audio;

/// <summary>
/// The game's audio service, one per runtime: items registered by id, one current music track,
/// overlapping sounds and the player's category volumes (kept in the preferences). Every call here
/// only queues a command; the <see cref="Mixer"/> applies it at its next mix, on whatever thread the
/// output runs. Game thread only.
/// </summary>
public sealed class AudioToolkit
{
    private readonly Dictionary<string, AudioItem> _items = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedIds = new(StringComparer.Ordinal);
    private readonly float[] _volumes = new float[AudioCategories.Count];
    private readonly PreferenceStore _preferences;
    private int _lastSoundId;

    /// <summary>
    /// Creates the service with a mixer at <paramref name="sampleRate"/>; reads the saved volumes from
    /// <paramref name="preferences"/>, where changes to them are kept.
    /// </summary>
    public AudioToolkit(int sampleRate, PreferenceStore preferences)
        : this(new SoftwareMixer(sampleRate), preferences)
    {
    }

    public AudioToolkit(SoftwareMixer mixer, PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(preferences);
        Mixer = mixer;
        _preferences = preferences;
        for (var i = 0; i < AudioCategories.Count; i++)
        {
            var key = AudioCategories.PreferenceKey(AudioCategories.NameOf(i));
            _volumes[i] = Sanitize(preferences.GetFloat(key, 1f));
            Mixer.Post(new AudioCommand(AudioCommandKind.SetCategoryVolume, Volume: _volumes[i], Category: i));
        }
    }

    /// <summary>The mixer an output pulls audio from.</summary>
    public SoftwareMixer Mixer { get; }

    /// <summary>Position of the current music in its clip's frames, as of the output's last pull.</summary>
    public long MusicPosition => Mixer.MusicPosition;

    public float MusicVolume
    {
        get => GetVolume(AudioCategories.Music);
        set => SetVolume(AudioCategories.Music, value);
    }

    public float SoundVolume
    {
        get => GetVolume(AudioCategories.Sound);
        set => SetVolume(AudioCategories.Sound, value);
    }

    /// <summary>Adds an item, replacing any earlier one of the same id.</summary>
    public void Register(AudioItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items[item.Id] = item;
    }

    public bool IsRegistered(string id) => _items.ContainsKey(id);

    public float GetVolume(string category) => _volumes[CategoryIndex(category)];

    /// <summary>Sets a category's volume (clamped to 0..1) and saves it for the next start of the game.</summary>
    public void SetVolume(string category, float volume)
    {
        var index = CategoryIndex(category);
        volume = Sanitize(volume);
        _volumes[index] = volume;
        _preferences.SetFloat(AudioCategories.PreferenceKey(category), volume);
        Mixer.Post(new AudioCommand(AudioCommandKind.SetCategoryVolume, Volume: volume, Category: index));
    }

    /// <summary>Whether the whole output is silenced by <see cref="SetMuted"/>.</summary>
    public bool IsMuted { get; private set; }

    /// <summary>
    /// Silences the whole output, or brings it back, without touching the volumes or what plays: the
    /// music goes on where it is, and a pause stays a pause. For moments when something else has the
    /// player's ears, such as an ad on screen. Not kept across runs.
    /// </summary>
    public void SetMuted(bool muted)
    {
        if (muted == IsMuted)
        {
            return;
        }

        IsMuted = muted;
        Mixer.Post(new AudioCommand(AudioCommandKind.SetOutputGain, Volume: muted ? 0f : 1f));
    }

    /// <summary>The id of the item last started as the music and not stopped since; null when none.</summary>
    public string? CurrentMusicId { get; private set; }

    /// <summary>Whether the current music has been paused (and not resumed or stopped since).</summary>
    public bool IsMusicPaused { get; private set; }

    /// <summary>
    /// Starts the item as the music, replacing the current music, at <paramref name="volume"/> times the
    /// item's own, after <paramref name="delay"/> seconds, from <paramref name="startTime"/> seconds into
    /// the clip. The item's <see cref="AudioItem.Loop"/> says whether it runs on from its start when it ends.
    /// </summary>
    public SoundHandle PlayMusic(string id, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        if (Find(id) is not { } item || ClipOf(item) is not { } clip)
        {
            return SoundHandle.None;
        }

        // The mixer lets go of the old music with this command, so a song read on demand can go too.
        if (CurrentMusicId is { } previous && previous != item.Id && GetItem(previous) is { IsLoadedOnDemand: true } old)
        {
            old.Unload();
        }

        CurrentMusicId = item.Id;
        IsMusicPaused = false;
        StartFillingWhereHeard(clip);
        var soundId = NextSoundId();
        Mixer.Post(new AudioCommand(
            AudioCommandKind.PlayMusic,
            clip,
            item.Volume * Sanitize(volume),
            AudioCategories.IndexOf(item.Category),
            soundId,
            Loop: item.Loop,
            DelayFrames: Frames(delay),
            StartFrame: Seconds(startTime) * clip.SampleRate));
        return new SoundHandle(soundId);
    }

    /// <summary>
    /// Seconds into the clip of the music started as <paramref name="music"/> that the listener hears
    /// at this moment, as the output playing the mixer tells it (see <see cref="IAudioOutput.TryGetHeardMusicPosition"/>).
    /// False while that music is not playing in the mixer, and when no output plays the mixer.
    /// </summary>
    public bool TryGetHeardMusicPosition(SoundHandle music, out double seconds)
    {
        if (Mixer.Output is { } output)
        {
            return output.TryGetHeardMusicPosition(music, out seconds);
        }

        seconds = 0;
        return false;
    }

    /// <summary>
    /// Says that the music started as <paramref name="music"/> should be heard <paramref name="songSeconds"/>
    /// into its clip now; the mixer keeps it there, moving on at normal speed from this moment, until
    /// the next call. Call it every frame the music should follow a clock; a pause forgets it, and a
    /// resumed music is placed exactly by the next call.
    /// </summary>
    public void SyncMusic(SoundHandle music, double songSeconds)
    {
        if (music.IsValid && double.IsFinite(songSeconds) && Mixer.Output is { } output && output.ClockSeconds is var now && double.IsFinite(now))
        {
            Mixer.Post(new AudioCommand(AudioCommandKind.SyncMusic, SoundId: music.Id, StartFrame: songSeconds, At: now));
        }
    }

    /// <summary>Stops the current music, fading it out over <paramref name="fadeOut"/> seconds; true if there was one.</summary>
    public bool StopMusic(float fadeOut = 0f)
    {
        var had = CurrentMusicId is not null;
        CurrentMusicId = null;
        IsMusicPaused = false;
        Mixer.Post(new AudioCommand(AudioCommandKind.StopMusic, FadeFrames: Frames(fadeOut)));
        return had;
    }

    /// <summary>Holds the music where it is (after a fade of <paramref name="fadeOut"/> seconds); <see cref="ResumeMusic"/> goes on from the same sample.</summary>
    public void PauseMusic(float fadeOut = 0f)
    {
        if (CurrentMusicId is not null)
        {
            IsMusicPaused = true;
        }

        Mixer.Post(new AudioCommand(AudioCommandKind.PauseMusic, FadeFrames: Frames(fadeOut)));
    }

    /// <summary>Goes on with the paused music from where it stopped, fading in over <paramref name="fadeIn"/> seconds.</summary>
    public void ResumeMusic(float fadeIn = 0f)
    {
        IsMusicPaused = false;
        Mixer.Post(new AudioCommand(AudioCommandKind.ResumeMusic, FadeFrames: Frames(fadeIn)));
    }

    /// <summary>
    /// Starts the item as a sound over whatever else plays, at <paramref name="volume"/> times its own,
    /// after <paramref name="delay"/> seconds, from <paramref name="startTime"/> seconds into the clip;
    /// <see cref="SoundHandle.None"/> for an unknown id.
    /// </summary>
    public SoundHandle PlaySound(string id, float volume = 1f, float delay = 0f, float startTime = 0f)
    {
        if (Find(id) is not { } item || ClipOf(item) is not { } clip)
        {
            return SoundHandle.None;
        }

        StartFillingWhereHeard(clip);
        var soundId = NextSoundId();
        Mixer.Post(new AudioCommand(
            AudioCommandKind.PlaySound,
            clip,
            item.Volume * Sanitize(volume),
            AudioCategories.IndexOf(item.Category),
            soundId,
            Loop: item.Loop,
            DelayFrames: Frames(delay),
            StartFrame: Seconds(startTime) * clip.SampleRate));
        return new SoundHandle(soundId);
    }

    public void StopSound(SoundHandle handle)
    {
        if (handle.IsValid)
        {
            Mixer.Post(new AudioCommand(AudioCommandKind.StopSound, SoundId: handle.Id));
        }
    }

    public void StopAllSounds() => Mixer.Post(new AudioCommand(AudioCommandKind.StopAllSounds));

    /// <summary>Stops the music and every sound.</summary>
    public void StopAll(float fadeOut = 0f)
    {
        StopMusic(fadeOut);
        StopAllSounds();
    }

    /// <summary>Holds everything that plays (or one category's voices) where it is.</summary>
    public void PauseAll(string? category = null)
    {
        var index = category is null ? -1 : CategoryIndex(category);
        if (CurrentMusicId is not null && (index < 0 || index == AudioCategories.MusicIndex))
        {
            IsMusicPaused = true;
        }

        Mixer.Post(new AudioCommand(AudioCommandKind.PauseCategory, Category: index));
    }

    /// <summary>Goes on with everything held by <see cref="PauseAll"/> (or one category's voices).</summary>
    public void ResumeAll(string? category = null)
    {
        var index = category is null ? -1 : CategoryIndex(category);
        if (index < 0 || index == AudioCategories.MusicIndex)
        {
            IsMusicPaused = false;
        }

        Mixer.Post(new AudioCommand(AudioCommandKind.ResumeCategory, Category: index));
    }

    /// <summary>The registered item of an id, or null.</summary>
    public AudioItem? GetItem(string id) => id is not null && _items.TryGetValue(id, out var item) ? item : null;

    /// <summary>Removes an item; a clip that plays goes on to its end.</summary>
    public bool Unregister(string id) => id is not null && _items.Remove(id);

    private AudioItem? Find(string id)
    {
        if (id is not null && _items.TryGetValue(id, out var item))
        {
            return item;
        }

        // Once per id: a missing sound asked for every frame should not flood the log.
        if (_warnedIds.Add(id ?? ""))
        {
            Log.Warning($"AudioToolkit: no audio item with id '{id}' is registered; nothing plays.");
        }

        return null;
    }

    // A clip that cannot be read is reported each time it is asked for and plays nothing; the game goes on.
    private static AudioClip? ClipOf(AudioItem item)
    {
        try
        {
            return item.Clip;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"AudioToolkit: the clip of audio item '{item.Id}' cannot be read: {error.Message}");
            return null;
        }
    }

    // Here on the game thread, never in the mix, which runs on the audio thread and must not start a worker.
    private void StartFillingWhereHeard(AudioClip clip)
    {
        if (Mixer.IsHeard)
        {
            clip.StartFilling();
        }
    }

    private int NextSoundId()
    {
        _lastSoundId = _lastSoundId == int.MaxValue ? 1 : _lastSoundId + 1;
        return _lastSoundId;
    }

    private long Frames(float seconds) => (long)Math.Round(Seconds(seconds) * Mixer.SampleRate);

    private static double Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0d;

    private static int CategoryIndex(string category)
    {
        var index = AudioCategories.IndexOf(category);
        return index >= 0
            ? index
            : throw new ArgumentException($"AudioToolkit: unknown category '{category}' (use '{AudioCategories.Music}' or '{AudioCategories.Sound}').", nameof(category));
    }

    private static float Sanitize(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
}
