using System.Numerics;
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Audio;

/// <summary>
/// The one door to the game's sound: each call names a sound (by <see cref="AudioName"/> or by its
/// audio id) and is handed to the running game's audio toolkit, which owns what plays and the
/// volumes. It keeps no state of its own and checks nothing: an unknown id is the toolkit's to report.
/// Our audio is not positional, so the overloads that take a parent node or a world position play
/// the sound as any other; they stay so that callers can say where a sound belongs.
/// Main thread only.
/// </summary>
public sealed class AudioManager
{

    /// <summary>The facade, made on first use.</summary>
    public static AudioManager Instance => GameContext.Current.Get<AudioManager>();

    private static AudioToolkit Toolkit => Runtime.Current.Audio;

    // Effects play on every hit: naming an enum member would box it each time, so the names are kept.
    private static readonly string[] s_ids = BuildIds();

    /// <summary>The audio id of a catalogue member: its name, letter for letter.</summary>
    public static string IdOf(AudioName name) => (uint)name < (uint)s_ids.Length && s_ids[(int)name] is { } id ? id : name.ToString();

    private static string[] BuildIds()
    {
        var values = Enum.GetValues<AudioName>();
        var ids = new string[values.Max(v => (int)v) + 1];
        foreach (var value in values)
        {
            ids[(int)value] = value.ToString();
        }

        return ids;
    }

    // Music

    public SoundHandle PlayMusic(AudioName name) => PlayMusic(IdOf(name));

    public SoundHandle PlayMusic(string id) => Toolkit.PlayMusic(id);

    public SoundHandle PlayMusic(AudioName name, float volume) => PlayMusic(IdOf(name), volume);

    public SoundHandle PlayMusic(string id, float volume) => Toolkit.PlayMusic(id, volume);

    public SoundHandle PlayMusic(AudioName name, float volume, float delay, float startTime) => PlayMusic(IdOf(name), volume, delay, startTime);

    public SoundHandle PlayMusic(string id, float volume, float delay, float startTime) => Toolkit.PlayMusic(id, volume, delay, startTime);

    public SoundHandle PlayMusic(AudioName name, Node? parent, float volume, float delay, float startTime) => PlayMusic(IdOf(name), parent, volume, delay, startTime);

    public SoundHandle PlayMusic(string id, Node? parent, float volume, float delay, float startTime) => Toolkit.PlayMusic(id, volume, delay, startTime);

    public SoundHandle PlayMusic(AudioName name, Vector3 worldPosition, Node? parent, float volume, float delay, float startTime) =>
        PlayMusic(IdOf(name), worldPosition, parent, volume, delay, startTime);

    public SoundHandle PlayMusic(string id, Vector3 worldPosition, Node? parent, float volume, float delay, float startTime) =>
        Toolkit.PlayMusic(id, volume, delay, startTime);

    /// <summary>Stops the current music; true if one was stopped.</summary>
    public bool StopMusic() => Toolkit.StopMusic();

    public bool StopMusic(float fadeOut) => Toolkit.StopMusic(fadeOut);

    /// <summary>Holds the music where it is; <see cref="UnpauseMusic"/> goes on from the same sample.</summary>
    public void PauseMusic(float fadeOut) => Toolkit.PauseMusic(fadeOut);

    public void UnpauseMusic(float fadeIn) => Toolkit.ResumeMusic(fadeIn);

    public bool IsMusicPaused() => Toolkit.IsMusicPaused;

    /// <summary>Seconds into the music started as <paramref name="music"/> that the listener hears now; null while it is not heard.</summary>
    public double? HeardMusicTime(SoundHandle music) => Toolkit.TryGetHeardMusicPosition(music, out var seconds) ? seconds : null;

    /// <summary>The music started as <paramref name="music"/> should be heard <paramref name="songSeconds"/> into it now; the mixer keeps it there.</summary>
    public void SyncMusic(SoundHandle music, double songSeconds) => Toolkit.SyncMusic(music, songSeconds);

    /// <summary>The audio id of the current music, or null.</summary>
    public string? GetCurrentMusic() => Toolkit.CurrentMusicId;

    // Sounds

    public SoundHandle Play(AudioName name) => Play(IdOf(name));

    public SoundHandle Play(string id) => Toolkit.PlaySound(id);

    public SoundHandle Play(AudioName name, float volume, float delay, float startTime) => Play(IdOf(name), volume, delay, startTime);

    public SoundHandle Play(string id, float volume, float delay, float startTime) => Toolkit.PlaySound(id, volume, delay, startTime);

    public SoundHandle Play(AudioName name, Node? parent) => Play(IdOf(name), parent);

    public SoundHandle Play(string id, Node? parent) => Toolkit.PlaySound(id);

    public SoundHandle Play(AudioName name, Node? parent, float volume, float delay, float startTime) => Play(IdOf(name), parent, volume, delay, startTime);

    public SoundHandle Play(string id, Node? parent, float volume, float delay, float startTime) => Toolkit.PlaySound(id, volume, delay, startTime);

    public SoundHandle Play(AudioName name, Vector3 worldPosition, Node? parent) => Play(IdOf(name), worldPosition, parent);

    public SoundHandle Play(string id, Vector3 worldPosition, Node? parent) => Toolkit.PlaySound(id);

    public SoundHandle Play(AudioName name, Vector3 worldPosition, Node? parent, float volume, float delay, float startTime) =>
        Play(IdOf(name), worldPosition, parent, volume, delay, startTime);

    public SoundHandle Play(string id, Vector3 worldPosition, Node? parent, float volume, float delay, float startTime) =>
        Toolkit.PlaySound(id, volume, delay, startTime);

    /// <summary>Stops one playing sound.</summary>
    public void Stop(SoundHandle handle) => Toolkit.StopSound(handle);

    /// <summary>Stops the music and every sound.</summary>
    public void StopAll() => Toolkit.StopAll();

    public void StopAll(float fadeOut) => Toolkit.StopAll(fadeOut);

    public void PauseAll() => Toolkit.PauseAll();

    public void UnpauseAll() => Toolkit.ResumeAll();

    public void PauseCategory(string categoryName) => Toolkit.PauseAll(categoryName);

    public void UnpauseCategory(string categoryName) => Toolkit.ResumeAll(categoryName);

    // Volumes and items

    /// <summary>Sets a category's volume, 0 to 1 ("Music" or "Sound"); the toolkit keeps it for the next start.</summary>
    public void SetCategoryVolume(string categoryName, float volume) => Toolkit.SetVolume(categoryName, volume);

    public float GetCategoryVolume(string categoryName) => Toolkit.GetVolume(categoryName);

    public bool IsValidAudioID(string id) => Toolkit.IsRegistered(id);

    public AudioItem? GetAudioItem(string id) => Toolkit.GetItem(id);

    public void AddToCategory(AudioItem item) => Toolkit.Register(item);

    public bool RemoveAudioItem(string id) => Toolkit.Unregister(id);
}
