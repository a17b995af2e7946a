using System.Globalization;
using Cadence.Engine.Audio;

namespace Cadence.Content.Audio;

/// <summary>
/// The game's audio items and where the build puts them: the songs of the song table, the menu
/// theme, the calibration clicks and nine sound effects, each written by hand as a score under content/Music (effects under
/// content/Music/Effects), each built into "Assets/DadevArov/Audio/{id}.wav"; a song's chart goes
/// into "Assets/DadevArov/Sound/{id}.asset".
/// </summary>
public static class AudioCatalog
{
    /// <summary>The folder of the content sources holding the songs' and the menu theme's scores.</summary>
    public const string MusicFolder = "Music";

    /// <summary>The folder, below <see cref="MusicFolder"/>, holding the effects' scores.</summary>
    public const string EffectsFolder = "Effects";

    public const string AudioFolder = "Assets/DadevArov/Audio";

    public const string ChartFolder = "Assets/DadevArov/Sound";

    /// <summary>The audio toolkit's configuration: every item's id, file, volume and category.</summary>
    public const string ItemsPath = AudioFolder + "/AudioItems.json";

    /// <summary>The menu theme, played looped on the menus.</summary>
    public const string MenuThemeId = "BGM";

    /// <summary>The steady clicks the delay calibration screen plays, in the music category so it is heard where the songs are.</summary>
    public const string ClickTrackId = "calibration";

    /// <summary>The songs, "music1" and on, as the song table under <paramref name="contentDirectory"/> lists them.</summary>
    /// <exception cref="ContentBuildException">The song table is missing or malformed.</exception>
    public static IReadOnlyList<string> SongIds(string contentDirectory) => [.. SongTable.Read(contentDirectory).Select(SongId)];

    /// <summary>
    /// The effects: "button" (a UI click), "cut" (a note hit), "miss", "countdown" (a tick),
    /// "succeed" and "fail" (end of a song), "rankScroll" (a climbing counter), "character"
    /// (choosing a character), "rank" (the rank's reveal).
    /// </summary>
    public static IReadOnlyList<string> EffectIds { get; } = ["button", "cut", "miss", "countdown", "succeed", "fail", "rankScroll", "character", "rank"];

    /// <summary>Volumes the toolkit plays items at unless a score says otherwise: the music sits under the effects.</summary>
    public const float MusicVolume = 0.7f;

    public const float SoundVolume = 1f;

    public static string SongId(int number) => "music" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where an item's audio goes, with the extension its encoding uses (".wav").</summary>
    public static string AudioPath(string id, string extension) => $"{AudioFolder}/{id}{extension}";

    /// <summary>Where a song's chart goes; the game loads "Assets/DadevArov/Sound/music{N}.asset".</summary>
    public static string ChartPath(string id) => $"{ChartFolder}/{id}.asset";

    /// <summary>Songs first in the song table's order, then the menu theme, then the effects in catalogue order; anything else after, by name.</summary>
    internal static int OrderOf(string id, string category, IReadOnlyList<string> songIds)
    {
        var song = songIds.ToList().IndexOf(id);
        if (song >= 0)
        {
            return song;
        }

        if (id == MenuThemeId)
        {
            return 100;
        }

        if (id == ClickTrackId)
        {
            return 110;
        }

        var effect = EffectIds.ToList().IndexOf(id);
        return effect >= 0 ? 200 + effect : category == AudioCategories.Music ? 150 : 300;
    }
}
