/*
 * Exercises CommonManager.InitTable, which takes the tables from the built-in resources and puts
 * them, indexed, into the manager's config fields. The tests differ in what they register
 * beforehand: tables made by hand, the shipped files, an empty folder, or a folder with one broken
 * file. Results are then read from the config fields and from the log kept by the game host, which
 * is why a host exists even where the manager is created directly.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Resources;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Tables;

public sealed class InitTableTests : IDisposable
{
    private readonly GameTestHost _game = new();
    /// <summary>
    /// Starts out empty, which the test for a build without tables relies on.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-tables-");

    public void Dispose()
    {
        _folder.Delete(recursive: true);
        _game.Dispose();
    }

    private IEnumerable<string> Warnings => _game.Logs.Messages(LogType.Warning);

    private IEnumerable<string> Errors => _game.Logs.Messages(LogType.Error);

    [Fact]
    public void The_tables_load_in_the_order_character_music_names_languages_into_their_fields_indexed()
    {
        var builtIns = new BuiltInResources();
        var order = new List<string>();
        // Registration runs music, languages, names, character, which differs from the load order,
        // so the expected sequence can only come from InitTable. Each factory notes its name when
        // it is called, not when it is registered.
        builtIns.Register(GameTables.Music, () => Made(order, GameTables.Music, RepoTables.FromJson<musicExcelData>("""[{ "id": 2, "music_name": "Two", "music_lv": 1, "music_type": 0 }]""")));
        builtIns.Register(GameTables.DefaultLanguage, () => Made(order, GameTables.DefaultLanguage, new default_languageExcelData()));
        builtIns.Register(GameTables.RandomName, () => Made(order, GameTables.RandomName, new Random_nameExcelData()));
        builtIns.Register(GameTables.Character, () => Made(order, GameTables.Character, new characterExcelData { items = [new characterExcelItem { id = 1, unlock_type = 0 }] }));
        var manager = new CommonManager();

        manager.InitTable(builtIns);

        Assert.Equal(["character", "music", "Random_name", "default_language"], order);
        Assert.Equal(GameTables.LoadOrder, order);
        Assert.Equal("Two", manager.musicConfig.GetMusic_name(2));
        // This table was made with an object initializer and no call to Init, so finding its row
        // shows that InitTable did the indexing.
        Assert.NotNull(manager.characterConfig.GetcharacterExcelItem(1));
        Assert.Equal(
            ["Table \"character\": 1 row.", "Table \"music\": 1 row.", "Table \"Random_name\": 0 rows.", "Table \"default_language\": 0 rows."],
            _game.Infos.Where(m => m.StartsWith("Table ", StringComparison.Ordinal)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Start_up_loads_the_shipped_tables_registered_under_their_names()
    {
        _game.StartGame();
        // The tables must be registered before the step, since the manager is expected to have
        // loaded them once it is over.
        GameTables.Register(_game.Runtime.BuiltIns, RepoTables.Folder);
        _game.Host.Step();

        var common = CommonManager.Instance;
        Assert.True(common.IsInited);
        Assert.Equal(12, common.musicConfig.Count);
        Assert.NotNull(common.musicConfig.GetmusicExcelItem(2));
        Assert.NotNull(common.characterConfig.GetcharacterExcelItem(1));
        Assert.True(common.randomNameConfig.Count >= 300);
        // Language rows are keyed by the language code plus one, so the code itself would find a
        // different row or none.
        Assert.Equal("English", common.defaultLanguageConfig.GetShowName((int)SystemLanguage.English + 1));
        Assert.DoesNotContain(Errors, m => m.StartsWith("Table ", StringComparison.Ordinal));
        Assert.DoesNotContain(Warnings, m => m.StartsWith("Table ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_without_tables_warns_once_per_table_and_starts_with_empty_tables()
    {
        GameTables.Register(_game.Runtime.BuiltIns, _folder.FullName);
        var manager = new CommonManager();

        manager.InitTable(_game.Runtime.BuiltIns);

        // Registering from a folder without files adds no entry at all. InitTable then meets the
        // gap, warns in load order and leaves a usable table with no rows rather than null.
        Assert.All(GameTables.LoadOrder, name => Assert.False(_game.Runtime.BuiltIns.Contains(name)));
        Assert.Equal(GameTables.LoadOrder.Select(name => $"Table \"{name}\" is not part of this build (no Tables/{name}.json); it stays empty."), Warnings);
        Assert.Equal(0, manager.musicConfig.Count);
        Assert.Null(manager.musicConfig.GetMusic_name(2));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_broken_table_is_logged_with_its_file_row_and_field_and_the_others_still_load()
    {
        foreach (var name in GameTables.LoadOrder)
        {
            File.Copy(RepoTables.PathOf(name), Path.Combine(_folder.FullName, GameTables.FileName(name)));
        }

        // Replaces only the copied music file, putting text where a number belongs; the other
        // three stay as shipped, so a single error is expected and their rows must still arrive.
        File.WriteAllText(Path.Combine(_folder.FullName, "music.json"), """[{ "id": 1, "music_name": "One", "music_lv": "hard", "music_type": 0 }]""");
        GameTables.Register(_game.Runtime.BuiltIns, _folder.FullName);
        var manager = new CommonManager();

        // Called without an argument, it has to find the tables registered on the running game's
        // built-ins.
        manager.InitTable();

        var error = Assert.Single(Errors);
        Assert.Equal("Table \"music\" is left empty: music.json: row [0], field \"music_lv\": expected a whole number, found the text \"hard\".", error);
        Assert.Equal(0, manager.musicConfig.Count);
        Assert.True(manager.characterConfig.Count >= 4);
        Assert.True(manager.defaultLanguageConfig.Count > 0);
    }

    /// <summary>
    /// Passes the table through unchanged; its use is the side effect of noting the name at the
    /// moment the factory runs.
    /// </summary>
    private static T Made<T>(List<string> order, string name, T table)
    {
        order.Add(name);
        return table;
    }
}
