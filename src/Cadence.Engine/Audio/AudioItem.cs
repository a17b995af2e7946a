namespace Cadence.Engine.Audio;

/// <summary>
/// A clip the game plays by id, with its own volume and the category whose volume also applies.
/// An item made with a loader reads its clip the first time it plays; as music it lets the clip go
/// again once other music replaces it, so only the songs in use are held in memory.
/// </summary>
public sealed class AudioItem
{
    private readonly Func<AudioClip>? _load;
    private AudioClip? _clip;

    public AudioItem(string id, AudioClip clip, float volume = 1f, string category = AudioCategories.Sound, bool loop = false)
        : this(id, volume, category, loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clip = clip;
    }

    /// <summary>An item whose clip <paramref name="load"/> reads when the item first plays.</summary>
    public AudioItem(string id, Func<AudioClip> load, float volume = 1f, string category = AudioCategories.Sound, bool loop = false)
        : this(id, volume, category, loop)
    {
        ArgumentNullException.ThrowIfNull(load);
        _load = load;
    }

    private AudioItem(string id, float volume, string category, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (AudioCategories.IndexOf(category) < 0)
        {
            throw new ArgumentException($"Audio item '{id}': unknown category '{category}' (use '{AudioCategories.Music}' or '{AudioCategories.Sound}').", nameof(category));
        }

        Id = id;
        Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        Category = category;
        Loop = loop;
    }

    public string Id { get; }

    /// <summary>The clip, read now if the item has a loader and has not read it yet.</summary>
    public AudioClip Clip => _clip ??= _load!() ?? throw new InvalidDataException($"Audio item '{Id}': its loader gave no clip.");

    /// <summary>Whether the clip is in memory.</summary>
    public bool IsLoaded => _clip is not null;

    /// <summary>Whether the item reads its clip on demand (and may let it go).</summary>
    public bool IsLoadedOnDemand => _load is not null;

    /// <summary>0..1; applied when the item starts playing.</summary>
    public float Volume { get; }

    /// <summary><see cref="AudioCategories.Music"/> or <see cref="AudioCategories.Sound"/>.</summary>
    public string Category { get; }

    /// <summary>Whether the clip runs on from its start when it ends (a menu theme does; a song in a level does not).</summary>
    public bool Loop { get; }

    /// <summary>Lets go of a clip read on demand; the next play reads it again. An item made with its clip keeps it.</summary>
    public void Unload()
    {
        if (_load is not null)
        {
            _clip = null;
        }
    }
}
