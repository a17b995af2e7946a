using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Frame;

/// <summary>Holds the game's shared data and runs the first step of start-up.</summary>
public sealed class CommonManager : SingleTon<CommonManager>
{
    /// <summary>The songs, in song-list order.</summary>
    public musicExcelData musicConfig = new();

    /// <summary>The characters, in character-list order.</summary>
    public characterExcelData characterConfig = new();

    /// <summary>The opponents' names for the leaderboards.</summary>
    public Random_nameExcelData randomNameConfig = new();

    /// <summary>The device languages the game recognises.</summary>
    public default_languageExcelData defaultLanguageConfig = new();

    /// <summary>Whether <see cref="Init"/> has run in this process.</summary>
    public bool IsInited { get; private set; }

    /// <summary>First listener of the start-up broadcast: the data every screen needs.</summary>
    public void Init()
    {
        Log.Info("Start-up: CommonManager.Init");
        InitTable();
        LocalDataManager.Instance.init();
        IsInited = true;
    }

    /// <summary>Loads the four tables from the running game's built-in resources and indexes them.</summary>
    public void InitTable() => InitTable(Runtime.Current.BuiltIns);

    /// <summary>
    /// Loads the four tables from <paramref name="builtIns"/>, in the order character, music, opponent
    /// names, languages, and indexes each by id. A table that is missing or broken is logged and left
    /// empty, so its lookups answer their defaults and start-up goes on.
    /// </summary>
    public void InitTable(BuiltInResources builtIns)
    {
        ArgumentNullException.ThrowIfNull(builtIns);
        characterConfig = LoadTable<characterExcelData>(builtIns, GameTables.Character);
        musicConfig = LoadTable<musicExcelData>(builtIns, GameTables.Music);
        randomNameConfig = LoadTable<Random_nameExcelData>(builtIns, GameTables.RandomName);
        defaultLanguageConfig = LoadTable<default_languageExcelData>(builtIns, GameTables.DefaultLanguage);
    }

    private static TTable LoadTable<TTable>(BuiltInResources builtIns, string name)
        where TTable : class, IExcelData, new()
    {
        TTable? table = null;
        if (!builtIns.Contains(name))
        {
            Log.Warning($"Table \"{name}\" is not part of this build (no {GameTables.FolderName}/{GameTables.FileName(name)}); it stays empty.");
        }
        else
        {
            try
            {
                table = builtIns.Load<TTable>(name);
            }
            catch (TableDataException e)
            {
                Log.Error($"Table \"{name}\" is left empty: {e.Message}");
            }
        }

        table ??= new TTable();
        table.Init();

        Log.Info($"Table \"{name}\": {table.Count} {(table.Count == 1 ? "row" : "rows")}.");
        return table;
    }
}
