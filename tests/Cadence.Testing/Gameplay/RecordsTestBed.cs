using Cadence.Engine.Timeline;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Testing;

/// <summary>
/// A headless game with the real tables and a fresh save store, whose charts and pooled layouts come
/// from memory: charts are made to order, and every pool layout is a bare node named after its path.
/// </summary>
public sealed class RecordsTestBed : IDisposable
{

    public RecordsTestBed(int seed = 1)
    {
        Game = new GameTestHost(seed);
        Cadence.Game.Frame.Tables.GameTables.Register(Game.Runtime.BuiltIns, RepoTables.Folder);
        Loader.Source = Source;
        foreach (var path in new[] { AssetPath.FlyWorld, AssetPath.AttackTu })
        {
            Source.Layouts[path] = new CodeLayout(path, withCanvasGroup: false);
        }

        for (var role = 1; role <= 6; role++)
        {
            Source.Layouts[AssetPath.GetAttackItem(role)] = new CodeLayout(AssetPath.GetAttackItem(role), withCanvasGroup: false);
            Source.Layouts[AssetPath.GetNotAttackItem(role)] = new CodeLayout(AssetPath.GetNotAttackItem(role), withCanvasGroup: false);
        }
    }

    public GameTestHost Game { get; }

    public MemoryLoaderSource Source { get; } = new();

    public GameMainManager Records => GameMainManager.Instance;

    /// <summary>Gives song <paramref name="songId"/> a chart of <paramref name="regular"/> regular and <paramref name="forbidden"/> forbidden notes.</summary>
    public void SetChart(int songId, int regular, int forbidden = 0)
    {
        var events = new List<ChartEvent>();
        for (var i = 0; i < regular + forbidden; i++)
        {
            var payload = i < regular ? ChartPayload.FromInt(0) : ChartPayload.FromOther("forbidden");
            events.Add(new ChartEvent(48_000L * (i + 1), payload));
        }

        events.Sort((a, b) => a.StartSample.CompareTo(b.StartSample));
        Source.Assets[AssetPath.GetMusicPath(songId)] = new Chart(48_000, [new ChartTrack(Chart.MusicTrackId(songId), events)]);
    }

    /// <summary>Tables, save store and records, as the start-up broadcast runs them.</summary>
    public void StartUp()
    {
        CommonManager.Instance.InitTable();
        LocalDataManager.Instance.init();
        GameMainManager.Instance.Init();
        CommonManager.Instance.InitABTest();
    }

    /// <summary>A restarted game reading the same data directory.</summary>
    public void Restart()
    {
        LocalDataManager.Instance = null;
        CommonManager.Instance = null;
        StartUp();
    }

    public T Saved<T>(string key, T fallback)
        where T : notnull => LocalDataManager.Instance.ReadGlobleData(key, fallback);

    public void Dispose()
    {
        Game.Dispose();
    }
}
