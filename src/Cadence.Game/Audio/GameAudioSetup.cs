using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;

namespace Cadence.Game.Audio;

/// <summary>
/// The audio toolkit's configuration in the game scene: on start-up it registers every item of the
/// shipped audio configuration. Sound effects are read at once, so the first tap is heard without a
/// delay; songs are read when first played and let go when other music replaces them.
/// </summary>
public sealed class GameAudioSetup : Component
{
    /// <summary>The items registered, by id.</summary>
    public IReadOnlyList<AudioItemEntry> Entries { get; private set; } = [];

    protected override void Awake() => Entries = Register(Runtime.Current.Audio);

    /// <summary>Reads the configuration through the loader and registers its items; logs and registers nothing when it is missing or bad.</summary>
    public static IReadOnlyList<AudioItemEntry> Register(AudioToolkit toolkit)
    {
        ArgumentNullException.ThrowIfNull(toolkit);
        var config = Loader.LoadAsset<TextAsset>(AudioItemsConfig.AssetPath);
        if (config is null)
        {
            Log.Warning($"Audio: the audio configuration \"{AudioItemsConfig.AssetPath}\" is missing; the game runs silently.");
            return [];
        }

        IReadOnlyList<AudioItemEntry> entries;
        try
        {
            entries = AudioItemsConfig.Parse(config.Bytes.Span, AudioItemsConfig.AssetPath);
        }
        catch (InvalidDataException error)
        {
            Log.Error($"Audio: {error.Message}; the game runs silently.");
            return [];
        }

        foreach (var entry in entries)
        {
            var path = entry.Path;
            var id = entry.Id;
            if (entry.Category == AudioCategories.Music)
            {
                toolkit.Register(new AudioItem(id, () => LoadSong(path), entry.Volume, entry.Category, entry.Loop));
            }
            else if (Loader.LoadAsset<AudioClip>(path) is { } clip)
            {
                toolkit.Register(new AudioItem(id, clip, entry.Volume, entry.Category, entry.Loop));
            }
        }

        foreach (var song in ImportedSongs.Current.Songs)
        {
            RegisterImported(toolkit, song.Id);
        }

        return entries;
    }

    /// <summary>Registers imported song <paramref name="songId"/>'s music under the id every song plays by; a shipped item of that id stays.</summary>
    public static void RegisterImported(AudioToolkit toolkit, int songId)
    {
        ArgumentNullException.ThrowIfNull(toolkit);
        var id = Engine.Timeline.Chart.MusicTrackId(songId);
        if (!toolkit.IsRegistered(id))
        {
            var path = ImportedSongPaths.AudioPath(songId);
            toolkit.Register(new AudioItem(id, () => LoadSong(path), ImportedSongPaths.Volume, AudioCategories.Music, loop: false));
        }
    }

    // The item holds its song alone, so that the song goes once other music replaces it.
    private static AudioClip LoadSong(string path)
    {
        var clip = Loader.LoadAsset<AudioClip>(path) ?? throw new InvalidDataException($"no audio clip at \"{path}\"");
        Loader.Release(path);
        return clip;
    }
}
