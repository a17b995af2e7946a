using System.Globalization;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Sdk.Simulated;

/// <summary>What a house ad promotes: one of our songs or one of our characters, out of the game's tables.</summary>
public readonly record struct HouseAdCreative(bool IsSong, int Id, string SongName, string Picture)
{
    private static readonly System.Text.CompositeFormat s_roleIcon = System.Text.CompositeFormat.Parse(CommonManager.RoleIconPath);

    /// <summary>The creative numbered <paramref name="number"/> among every song and character, in table order.</summary>
    public static HouseAdCreative Pick(int number, IReadOnlyList<musicExcelItem> songs, IReadOnlyList<characterExcelItem> characters)
    {
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(characters);
        var count = songs.Count + characters.Count;
        if (count == 0)
        {
            return new HouseAdCreative(true, 0, "Cadence", AdsCardPanel.DiscPicture);
        }

        var index = (int)((uint)number % (uint)count);
        if (index < songs.Count)
        {
            return new HouseAdCreative(true, songs[index].id, songs[index].music_name, AdsCardPanel.DiscPicture);
        }

        var character = characters[index - songs.Count].id;
        return new HouseAdCreative(false, character, "", string.Format(CultureInfo.InvariantCulture, s_roleIcon, character));
    }
}
