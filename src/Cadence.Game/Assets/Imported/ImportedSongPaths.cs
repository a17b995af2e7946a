using System.Globalization;
using Cadence.Engine.Audio;

namespace Cadence.Game.Assets;

/// <summary>
/// Where the player's imported songs live: a folder of the data directory holding one bundle per
/// song, a manifest of their assets (read by the same loader as the shipped bundles) and the
/// catalog of their rows. The assets take the paths a shipped song of the same id would have, so
/// the song list, the level and the export commands find them as they find any song.
/// </summary>
public static class ImportedSongPaths
{
    public const string FolderName = "songs";

    public const string CatalogFile = "songs.json";

    /// <summary>Imported ids start well above the shipped ones, so a later build's new songs never meet them.</summary>
    public const int FirstId = 1001;

    /// <summary>The shipped songs' volume in the audio configuration; an imported song is leveled to sound like them.</summary>
    public const float Volume = 0.7f;

    /// <summary>The imported songs' folder in <paramref name="dataDirectory"/>.</summary>
    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    public static string BundleName(int songId) => "song" + Id(songId) + ".ab";

    public static string ChartPath(int songId) => AssetPath.GetMusicPath(songId);

    public static string AudioPath(int songId) => "Assets/DadevArov/Audio/music" + Id(songId) + CompressedAudio.Extension;

    private static string Id(int songId) => songId.ToString(CultureInfo.InvariantCulture);
}
