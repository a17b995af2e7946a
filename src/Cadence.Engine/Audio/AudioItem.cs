namespace Cadence.Engine.Audio;

/// <summary>A clip the game plays by id, with its own volume and the category whose volume also applies.</summary>
public sealed class AudioItem
{
    public AudioItem(string id, AudioClip clip, float volume = 1f, string category = AudioCategories.Sound)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(clip);
        if (AudioCategories.IndexOf(category) < 0)
        {
            throw new ArgumentException($"Audio item '{id}': unknown category '{category}' (use '{AudioCategories.Music}' or '{AudioCategories.Sound}').", nameof(category));
        }

        Id = id;
        Clip = clip;
        Volume = Math.Clamp(volume, 0f, 1f);
        Category = category;
    }

    public string Id { get; }

    public AudioClip Clip { get; }

    /// <summary>0..1; applied when the item starts playing.</summary>
    public float Volume { get; }

    /// <summary><see cref="AudioCategories.Music"/> or <see cref="AudioCategories.Sound"/>.</summary>
    public string Category { get; }
}
