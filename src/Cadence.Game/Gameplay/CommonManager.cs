using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Sdk;

namespace Cadence.Game.Gameplay;

/// <summary>Holds the game's shared data and runs the first step of start-up.</summary>
public sealed partial class CommonManager : SingleTon<CommonManager>
{
    /// <summary>The songs, in song-list order.</summary>
    public musicExcelData musicConfig = new();

    /// <summary>The characters, in character-list order.</summary>
    public characterExcelData characterConfig = new();

    /// <summary>The opponents' names for the leaderboards.</summary>
    public Random_nameExcelData randomNameConfig = new();

    /// <summary>The device languages the game recognises.</summary>
    public default_languageExcelData defaultLanguageConfig = new();

    /// <summary>The player's A/B group, "A" or "B" once drawn ("0" before): only group A meets forbidden notes.</summary>
    public string playerAB = "0";

    /// <summary>Whether <see cref="Init"/> has run in this process.</summary>
    public bool IsInited { get; private set; }

    public string PlayerAB => playerAB;

    /// <summary>First listener of the start-up broadcast: tables, save store, player records, language, A/B group.</summary>
    public void Init()
    {
        Log.Info("Start-up: CommonManager.Init");
        InitTable();
        LocalDataManager.Instance.init();
        GameMainManager.Instance.Init();
        InitLanguage();
        InitABTest();
        DamagedFileNotice.Tell();
        IsInited = true;
    }

    /// <summary>
    /// Reads the player's A/B group, drawing it on the first start from the online configuration's
    /// split (the first value is group A's share in percent; 50 without a configuration) and saving it.
    /// </summary>
    public void InitABTest()
    {
        var save = LocalDataManager.Instance;
        playerAB = save.ReadGlobleData(GameSaveClass.SavePlayerAB, "0");
        if (playerAB == "0")
        {
            var split = OnLineConfig.GetABTestConfig();
            var draw = EngineRandom.Range(0, 100);
            var shareOfA = 50;
            if (split is { Count: > 0 } && !int.TryParse(split[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out shareOfA))
            {
                Log.Error($"CommonManager.InitABTest: the online A/B split's first value \"{split[0]}\" is not an integer; using 50.");
                shareOfA = 50;
            }

            playerAB = draw < shareOfA ? "A" : "B";
            AnalyticsController.SetABTest1GroupProperty(playerAB);
            save.SaveGlobleData(GameSaveClass.SavePlayerAB, playerAB);
        }

        Log.Info("你是用户" + playerAB);
    }

    /// <summary>Whole seconds between now and <paramref name="startTime"/> (local time), either way, the fraction dropped.</summary>
    public static int GetSubSeconds(DateTime startTime) =>
        (int)Math.Abs((WallClock.LocalNow - startTime).TotalSeconds);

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
        AppendImportedSongs();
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
