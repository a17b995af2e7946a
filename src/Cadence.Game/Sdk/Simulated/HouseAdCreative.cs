using System.Globalization;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Sdk;

/// <summary>What a house ad promotes: one of our songs or one of our characters.</summary>
public readonly record struct HouseAdCreative(bool IsSong, int Id, string SongName, string Picture)
{
    /// <summary>A character's picture; {0} is its id.</summary>
    public const string RoleIconPath = "Assets/DadevArov/UI/RoleIcon/role{0}.png";

    public const string DiscPicture = "Assets/DadevArov/UI/Menu/disc.png";

    private static readonly CompositeFormat s_roleIcon = CompositeFormat.Parse(RoleIconPath);

    public static string RoleIcon(int characterId) => string.Format(CultureInfo.InvariantCulture, s_roleIcon, characterId);
}

/// <summary>
/// Everything a house ad can promote, out of the game's song and character tables; read once when
/// the ad services start, so a card never reads a file while it opens.
/// </summary>
public sealed class HouseAdCatalogue
{
    private readonly List<HouseAdCreative> _creatives;

    public HouseAdCatalogue(IEnumerable<HouseAdCreative> creatives) => _creatives = [.. creatives];

    public IReadOnlyList<HouseAdCreative> Creatives => _creatives;

    /// <summary>The songs, then the characters, of the built-in tables; an unreadable table adds nothing.</summary>
    public static HouseAdCatalogue Load(BuiltInResources builtIns)
    {
        ArgumentNullException.ThrowIfNull(builtIns);
        var songs = Table<musicExcelData>(builtIns, GameTables.Music)?.items ?? [];
        var characters = Table<characterExcelData>(builtIns, GameTables.Character)?.items ?? [];
        return new HouseAdCatalogue(
            songs.Select(s => new HouseAdCreative(true, s.id, s.music_name, HouseAdCreative.DiscPicture))
                .Concat(characters.Select(c => new HouseAdCreative(false, c.id, "", HouseAdCreative.RoleIcon(c.id)))));
    }

    /// <summary>The creative numbered <paramref name="number"/>, counting round the catalogue; our own name when it is empty.</summary>
    public HouseAdCreative Pick(int number) =>
        _creatives.Count == 0
            ? new HouseAdCreative(true, 0, "Cadence", HouseAdCreative.DiscPicture)
            : _creatives[(int)((uint)number % (uint)_creatives.Count)];

    private static T? Table<T>(BuiltInResources builtIns, string name)
        where T : class
    {
        if (!builtIns.Contains(name))
        {
            return null;
        }

        try
        {
            return builtIns.Load<T>(name);
        }
        catch (TableDataException exception)
        {
            Log.Warning($"House ads: the table \"{name}\" cannot be read, so its entries are not promoted: {exception.Message}");
            return null;
        }
    }
}
