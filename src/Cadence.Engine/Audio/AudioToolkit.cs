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
    private int _lastSoundId;

    /// <summary>Creates the service with a mixer at <paramref name="sampleRate"/>; reads the saved volumes.</summary>
    public AudioToolkit(int sampleRate = 48_000)
        : this(new SoftwareMixer(sampleRate))
    {
    }

    public AudioToolkit(SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        Mixer = mixer;
        for (var i = 0; i < AudioCategories.Count; i++)
        {
            var key = AudioCategories.PreferenceKey(AudioCategories.NameOf(i));
            _volumes[i] = Sanitize(Preferences.GetFloat(key, 1f));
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
        Preferences.SetFloat(AudioCategories.PreferenceKey(category), volume);
        Mixer.Post(new AudioCommand(AudioCommandKind.SetCategoryVolume, Volume: volume, Category: index));
    }

    /// <summary>Starts the item as the music, replacing the current music.</summary>
    public void PlayMusic(string id, bool loop = true)
    {
        if (Find(id) is { } item)
        {
            Mixer.Post(new AudioCommand(AudioCommandKind.PlayMusic, item.Clip, item.Volume, AudioCategories.IndexOf(item.Category), Loop: loop));
        }
    }

    public void StopMusic() => Mixer.Post(new AudioCommand(AudioCommandKind.StopMusic));

    /// <summary>Holds the music where it is; <see cref="ResumeMusic"/> goes on from the same sample.</summary>
    public void PauseMusic() => Mixer.Post(new AudioCommand(AudioCommandKind.PauseMusic));

    public void ResumeMusic() => Mixer.Post(new AudioCommand(AudioCommandKind.ResumeMusic));

    /// <summary>Starts the item as a sound over whatever else plays; <see cref="SoundHandle.None"/> for an unknown id.</summary>
    public SoundHandle PlaySound(string id)
    {
        if (Find(id) is not { } item)
        {
            return SoundHandle.None;
        }

        _lastSoundId = _lastSoundId == int.MaxValue ? 1 : _lastSoundId + 1;
        Mixer.Post(new AudioCommand(AudioCommandKind.PlaySound, item.Clip, item.Volume, AudioCategories.IndexOf(item.Category), _lastSoundId));
        return new SoundHandle(_lastSoundId);
    }

    public void StopSound(SoundHandle handle)
    {
        if (handle.IsValid)
        {
            Mixer.Post(new AudioCommand(AudioCommandKind.StopSound, SoundId: handle.Id));
        }
    }

    public void StopAllSounds() => Mixer.Post(new AudioCommand(AudioCommandKind.StopAllSounds));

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

    private static int CategoryIndex(string category)
    {
        var index = AudioCategories.IndexOf(category);
        return index >= 0
            ? index
            : throw new ArgumentException($"AudioToolkit: unknown category '{category}' (use '{AudioCategories.Music}' or '{AudioCategories.Sound}').", nameof(category));
    }

    private static float Sanitize(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
}
