namespace Cadence.Game.Frame.Tables;

/// <summary>A device language the game recognises; its id is the <see cref="SystemLanguage"/> code plus 1.</summary>
public sealed class default_languageExcelItem : ExcelItemBase
{
    /// <summary>A country where the language is spoken; informative only.</summary>
    public string country = "";

    /// <summary>The language's name in the localization package, such as "Chinese (Simplified)".</summary>
    public string jsonName = "";

    /// <summary>The language's own name, as the settings screen lists it.</summary>
    public string showName = "";
}

/// <summary>The device languages, in the order of the settings screen's language list.</summary>
public sealed class default_languageExcelData : ExcelDataBase<default_languageExcelItem>
{
    private static readonly TableSchema<default_languageExcelItem> s_schema = new TableSchema<default_languageExcelItem>()
        .Text("country", static (row, value) => row.country = value)
        .Text("jsonName", static (row, value) => row.jsonName = value)
        .Text("showName", static (row, value) => row.showName = value);

    private protected override TableSchema<default_languageExcelItem> Schema => s_schema;

    public default_languageExcelItem? Getdefault_languageExcelItem(int id) => Find(id);

    /// <summary>The row's country, or null for an unknown id.</summary>
    public string? GetCountry(int id) => Find(id)?.country;

    /// <summary>The localization package's name, or null for an unknown id.</summary>
    public string? GetJsonName(int id) => Find(id)?.jsonName;

    /// <summary>The language's own name, or null for an unknown id.</summary>
    public string? GetShowName(int id) => Find(id)?.showName;
}
