namespace Cadence.Content;

/// <summary>What a content build is asked to make. Every option that shapes the output is part of the input stamp, so changing one rebuilds.</summary>
public sealed record ContentBuildOptions
{
    /// <summary>The smallest and largest pixel density a build accepts.</summary>
    public const float MinScale = 0.25f;

    public const float MaxScale = 4f;

    /// <summary>
    /// Pixels per layout unit: 1 draws every picture at its layout size, 2 at double density for
    /// sharp pictures on dense screens. Sprites record it, so their size in layout units stays the same.
    /// </summary>
    public float Scale { get; init; } = 1f;

    /// <summary>The folder of hand-authored sources (the repository's content/); null or missing when there are none.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The font family to letter the pictures in; null tries the usual sans families of Linux, Windows and macOS.</summary>
    public string? FontFamily { get; init; }

    /// <summary>
    /// The folder the audio cache keeps its renders in; null keeps them in ".audio-cache" of the
    /// output. It does not shape the output, so it is not part of the input stamp.
    /// </summary>
    public string? AudioCacheDirectory { get; init; }

    /// <summary>How long a build waits for another build into the same folder to finish; it does not shape the output.</summary>
    public TimeSpan LockTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Throws a <see cref="ContentBuildException"/> naming the first option that makes no sense.</summary>
    public void Validate()
    {
        if (!float.IsFinite(Scale) || Scale < MinScale || Scale > MaxScale)
        {
            throw new ContentBuildException($"scale {Scale} is outside {MinScale}..{MaxScale}.");
        }

        if (FontFamily is not null && string.IsNullOrWhiteSpace(FontFamily))
        {
            throw new ContentBuildException("the font family is empty.");
        }

        if (AudioCacheDirectory is not null && string.IsNullOrWhiteSpace(AudioCacheDirectory))
        {
            throw new ContentBuildException("the audio cache folder is empty.");
        }

        if (LockTimeout < TimeSpan.Zero)
        {
            throw new ContentBuildException("the lock timeout is negative.");
        }
    }
}
