namespace Cadence.Game.Frame.Tables;

/// <summary>A song: its title, its difficulty in stars and how it is unlocked. Its audio and chart are named after its id.</summary>
public sealed class musicExcelItem : ExcelItemBase
{
    /// <summary>The displayed title.</summary>
    public string music_name = "";

    /// <summary>Difficulty: the number of lit stars on the song's row.</summary>
    public int music_lv;

    /// <summary>Unlock rule: 0 free, 1 by watching a rewarded video; any other value is shown locked with no offer.</summary>
    public int music_type;
}

/// <summary>The songs, in the order of the song list.</summary>
public sealed class musicExcelData : ExcelDataBase<musicExcelItem>
{
    private static readonly TableSchema<musicExcelItem> s_schema = new TableSchema<musicExcelItem>()
        .Text("music_name", static (row, value) => row.music_name = value)
        .Number("music_lv", static (row, value) => row.music_lv = value)
        .Number("music_type", static (row, value) => row.music_type = value);

    private protected override TableSchema<musicExcelItem> Schema => s_schema;

    public musicExcelItem? GetmusicExcelItem(int id) => Find(id);

    /// <summary>The title, or null for an unknown id.</summary>
    public string? GetMusic_name(int id) => Find(id)?.music_name;

    /// <summary>The difficulty, or 0 for an unknown id.</summary>
    public int GetMusic_lv(int id) => Find(id)?.music_lv ?? 0;

    /// <summary>The unlock rule, or 0 for an unknown id.</summary>
    public int GetMusic_type(int id) => Find(id)?.music_type ?? 0;
}
