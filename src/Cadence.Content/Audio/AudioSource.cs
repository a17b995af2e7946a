using Cadence.Content.Audio.Scores;
using Cadence.Engine.Audio;

namespace Cadence.Content.Audio;

/// <summary>One score of the content sources, read, with the category its item plays in and its bytes (which key the cache).</summary>
public sealed record AudioSource(Score Score, string Category, string File, byte[] Bytes)
{
    public string Id => Score.Id;

    public float Volume => Score.Volume ?? (Category == AudioCategories.Music ? AudioCatalog.MusicVolume : AudioCatalog.SoundVolume);

    /// <summary>
    /// Every score under the content sources' Music folder (songs and menu theme, category Music)
    /// and its Effects folder (category Sound), in catalogue order; none when there is no Music folder.
    /// Which songs there are comes from the song table, and every song it lists must have its score.
    /// </summary>
    /// <exception cref="ScoreFormatException">A score cannot be read.</exception>
    /// <exception cref="ContentBuildException">The song table is missing or malformed, or lists a song that has no score.</exception>
    public static List<AudioSource> Find(string? contentDirectory)
    {
        var sources = new List<AudioSource>();
        if (string.IsNullOrEmpty(contentDirectory))
        {
            return sources;
        }

        var music = Path.Combine(contentDirectory, AudioCatalog.MusicFolder);
        if (!Directory.Exists(music))
        {
            return sources;
        }

        var songIds = AudioCatalog.SongIds(contentDirectory);
        Add(sources, music, AudioCategories.Music);
        var effects = Path.Combine(music, AudioCatalog.EffectsFolder);
        if (Directory.Exists(effects))
        {
            Add(sources, effects, AudioCategories.Sound);
        }

        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var source in sources)
        {
            if (!seen.Add(source.Id))
            {
                throw new ScoreFormatException($"{source.File}: another score is also called \"{source.Id}\"; audio ids must differ.");
            }
        }

        foreach (var song in songIds)
        {
            if (!sources.Exists(s => s.Id == song && s.Category == AudioCategories.Music))
            {
                throw new ContentBuildException($"{SongTable.RelativePath} lists {song}, but there is no score {AudioCatalog.MusicFolder}/{song}.json for it.");
            }
        }

        return [.. sources.OrderBy(s => AudioCatalog.OrderOf(s.Id, s.Category, songIds)).ThenBy(s => s.Id, StringComparer.Ordinal)];
    }

    private static void Add(List<AudioSource> sources, string folder, string category)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var bytes = System.IO.File.ReadAllBytes(file);
            var name = Path.GetFileName(file);
            sources.Add(new AudioSource(ScoreReader.Read(bytes, Path.GetFileNameWithoutExtension(file), name), category, name, bytes));
        }
    }
}
