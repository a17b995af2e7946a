using System.Text;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Platform;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;
using ResourceFramework;

namespace Cadence.Testing;

/// <summary>
/// The started game on a machine of a chosen language, with the settings window and its rows as
/// authored in the repository's content folder and the term sets shipped there, or term sets and a
/// language table of the test's own. Pictures are stand-ins; the other screens are small code layouts.
/// </summary>
public sealed class SettingsTestBed : IDisposable
{
    public const float Frame = 1f / 90f;

    private readonly LayoutLibrary _library;
    private readonly Texture _texture = new("stand-in", 4, 4, ReadOnlyMemory<byte>.Empty);

    /// <param name="deviceLanguage">The machine's culture name, as the desktop reports it.</param>
    /// <param name="languageTable">The language table's JSON rows; the repository's table when null.</param>
    /// <param name="termSets">Term set files by name (the index is made from them); the shipped ones when null.</param>
    /// <param name="savedLanguage">A language index already in the save file, as from an earlier run.</param>
    /// <param name="dataFiles">Files already in the data directory before the game starts (as an earlier run or a bad disk left them), by relative path.</param>
    public SettingsTestBed(
        string deviceLanguage = "en-US",
        string? languageTable = null,
        IReadOnlyDictionary<string, string>? termSets = null,
        int? savedLanguage = null,
        IReadOnlyDictionary<string, string>? dataFiles = null)
    {
        Game = new GameTestHost(platform: new HeadlessPlatform { Device = new DeviceFacts { Language = deviceLanguage } });
        foreach (var (name, content) in dataFiles ?? new Dictionary<string, string>())
        {
            var file = Path.Combine(Game.DataDirectory, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }

        _library = new LayoutLibrary(ContentFolder, GameComponents.Registry);
        AnimatorControllerFile.RegisterWith(_library);
        _library.RegisterLoader(path => new Sprite(Path.GetFileNameWithoutExtension(path), _texture, new RectF(0, 0, 4, 4)));
        Loader.Source = new Source(this);
        Memory.Layouts[LoadingPanel.LayoutPath] = CodeLayout.LoadingOverlay();
        Memory.Layouts[ChooseMusicPanel.LayoutPath] = new CodeLayout(nameof(ChooseMusicPanel));
        if (termSets is not null)
        {
            ServeTermSets(termSets);
        }

        Game.StartGame();
        GameTables.Register(Game.Runtime.BuiltIns, RepoTables.Folder);
        if (languageTable is not null)
        {
            Game.Runtime.BuiltIns.Register(GameTables.DefaultLanguage, () => RepoTables.FromJson<default_languageExcelData>(languageTable));
        }

        if (savedLanguage is { } saved)
        {
            // As an earlier run left it: start-up finds the store already bound and keeps what it holds.
            LocalDataManager.Instance.init();
            LocalDataManager.Instance.SaveGlobleData(GameSaveClass.SaveLanguage, saved);
        }

        Game.Runtime.Audio.Register(new AudioItem(AudioManager.IdOf(AudioName.BGM), new AudioClip("silence", 8_000, 1, new float[8_000]), category: AudioCategories.Music));
        Host.Step(Frame);

        // Start-up opens the song list behind its overlay; the window under test comes after it.
        Host.RunUntil(() => Panels.IsOpenPanel(nameof(ChooseMusicPanel)) && !Panels.IsOpenPanel(nameof(LoadingPanel)), 1_000, "the start-up screen to settle", Frame);
    }

    /// <summary>content/ of the repository these tests were built from.</summary>
    public static string ContentFolder => Path.GetDirectoryName(RepoTables.Folder)!;

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    /// <summary>Layouts and assets that stand in front of the authored ones.</summary>
    public MemoryLoaderSource Memory { get; } = new();

    public static PanelController Panels => PanelController.Instance;

    public static CommonManager Languages => CommonManager.Instance;

    /// <summary>The language index the save file holds, read back from the save store.</summary>
    public static int SavedLanguage => LocalDataManager.Instance.ReadGlobleData(GameSaveClass.SaveLanguage, -1);

    /// <summary>Opens the settings window and lets it settle.</summary>
    public SetPanel OpenSettings(params object?[] para)
    {
        var panel = Panels.Open<SetPanel>(para)!;
        Host.Step(Frame);
        return panel;
    }

    /// <summary>Runs frames of <see cref="Frame"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    public static void Tap(SetPanel panel, string path) => MenusTestBed.Tap(panel, path);

    /// <summary>Clicks a language row as a player would.</summary>
    public static void Tap(LanguageItem row) => MenusTestBed.Tap(row.nameText?.Node.GetComponent<Button>());

    public void Dispose() => Game.Dispose();

    /// <summary>A term set file of one language with the given terms.</summary>
    public static string TermSet(string language, string code, params (string Key, string Text)[] terms)
    {
        var body = string.Join(", ", terms.Select(t => $"\"{t.Key}\": \"{t.Text}\""));
        return $$$"""{"language": "{{{language}}}", "code": "{{{code}}}", "enabled": true, "terms": {{{{body}}}}}""";
    }

    private void ServeTermSets(IReadOnlyDictionary<string, string> files)
    {
        var index = "[" + string.Join(", ", files.Keys.Select(k => $"\"{k}\"")) + "]";
        Memory.Assets[GameTermSets.IndexPath] = new TextAsset("languages", Encoding.UTF8.GetBytes(index));
        foreach (var (name, json) in files)
        {
            Memory.Assets[GameTermSets.Folder + name] = new TextAsset(name, Encoding.UTF8.GetBytes(json));
        }
    }

    // The bed's own layouts and assets first, then the authored ones; term sets are read as files.
    private sealed class Source(SettingsTestBed bed) : ILoaderSource
    {
        public ILayout? LoadLayout(string path) => bed.Memory.LoadLayout(path) ?? bed._library.LoadLayout(path);

        public object? LoadAsset(string path, Type type)
        {
            if (bed.Memory.LoadAsset(path, type) is { } own)
            {
                return own;
            }

            if (type == typeof(TextAsset))
            {
                var file = Path.Combine(ContentFolder, path);
                return File.Exists(file) ? new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file)) : null;
            }

            return bed._library.Resolve(path, type);
        }
    }
}
