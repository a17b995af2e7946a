using Cadence.Engine.Resources;

namespace Cadence.Game.Frame.Tables;

/// <summary>
/// Where the configuration tables live and under which built-in resource names the game finds
/// them. Each table is one JSON file named after its resource, in "Content/Tables" beside the program.
/// </summary>
public static class GameTables
{
    public const string Character = "character";
    public const string Music = "music";
    public const string RandomName = "Random_name";
    public const string DefaultLanguage = "default_language";

    public const string FolderName = "Tables";
    public const string Extension = ".json";

    /// <summary>The tables start-up loads, in the order it loads them.</summary>
    public static IReadOnlyList<string> LoadOrder { get; } = [Character, Music, RandomName, DefaultLanguage];

    /// <summary>The tables folder of the content the build writes beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", FolderName);

    /// <summary>The file a table is read from, relative to the tables folder.</summary>
    public static string FileName(string table) => table + Extension;

    /// <summary>
    /// Registers every table whose file is in <paramref name="folder"/> as a built-in resource that
    /// reads the file on first load. A table without a file is left out, so start-up can tell a
    /// build without tables from one with a broken table.
    /// </summary>
    public static void Register(BuiltInResources builtIns, string folder)
    {
        ArgumentNullException.ThrowIfNull(builtIns);
        ArgumentNullException.ThrowIfNull(folder);
        RegisterFile<characterExcelData>(builtIns, folder, Character);
        RegisterFile<musicExcelData>(builtIns, folder, Music);
        RegisterFile<Random_nameExcelData>(builtIns, folder, RandomName);
        RegisterFile<default_languageExcelData>(builtIns, folder, DefaultLanguage);
    }

    private static void RegisterFile<TTable>(BuiltInResources builtIns, string folder, string table)
        where TTable : class, IExcelData, new()
    {
        var path = Path.Combine(folder, FileName(table));
        if (File.Exists(path))
        {
            builtIns.Register(table, () => TableReader.ReadFile<TTable>(path));
        }
    }
}
