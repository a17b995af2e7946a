using Cadence.Engine;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game;
using Cadence.Game.Assets;
using Cadence.Game.Menus;
using Cadence.Hosting;

namespace Cadence.Tests.Import;

/// <summary>
/// The whole game, headless, over a data folder, with the real bundles, started as far as the song
/// list; imports run through a stand-in importer on <see cref="Scheduler"/>, which the test steps.
/// </summary>
internal sealed class ImportGame : IDisposable
{
    public const float Frame = 1f / 90f;

    private readonly GameLaunch _launch;

    public ImportGame(string dataDirectory, ISongImportWorker? worker = null)
    {
        _launch = GameLaunch.Open(new LaunchOptions { DataDirectory = dataDirectory }, logToConsole: false);
        Host = new HeadlessHost(_launch.RuntimeOptions(headless: true)) { Delta = Frame };
        _launch.Start(Host.Runtime);
        Songs = ImportedSongs.Of(GameContext.For(Host.Runtime));
        Songs.Worker = worker ?? new FakeImportWorker();
        Songs.Scheduler = Scheduler;
        Host.RunUntil(() => ChooseMusicPanel.Find() is { MusicItems.Count: > 0 }, 3_000, "the song list");
    }

    public HeadlessHost Host { get; }

    public ImportedSongs Songs { get; }

    public ManualImportScheduler Scheduler { get; } = new();

    public static ChooseMusicPanel SongList => ChooseMusicPanel.Find() ?? throw new InvalidOperationException("the song list is not open");

    public static ImportProgressView? View => Engine.Scenes.Runtime.Current.Scene.FindObjectOfType<ImportProgressView>(includeInactive: true);

    /// <summary>The import under way, as the drop handler holds it.</summary>
    public SongImportJob? Job => Host.Runtime.Scene.FindObjectOfType<SongDropImport>()?.Job;

    public static void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Node.ActiveInHierarchy, $"{button.Node.Name} is not on screen");
        button.OnPointerClick(new PointerEventData());
    }

    public void Dispose()
    {
        Host.Runtime.NotifyQuit();
        _launch.Dispose();
    }
}
