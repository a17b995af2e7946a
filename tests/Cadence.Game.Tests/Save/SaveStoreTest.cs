using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Save;

/// <summary>A headless game over a fresh data directory with a save store that has not been initialised.</summary>
public abstract class SaveStoreTest : IDisposable
{
    private protected SaveStoreTest()
    {
        Game = new GameTestHost();
    }

    private protected GameTestHost Game { get; }

    protected static LocalDataManager Store => LocalDataManager.Instance;

    /// <summary>Where the save file lives in the data directory.</summary>
    protected string SavePath => Path.Combine(Game.DataDirectory, "GlobleData", "GlobleData.ksf");

    protected IEnumerable<string> Errors => Game.Logs.Messages(LogType.Error);

    /// <summary>What the save file on disk holds now.</summary>
    protected SaveFile OnDisk() => SaveFile.Open(SavePath);

    /// <summary>A new process over the same data directory: a new runtime and a new save store, initialised.</summary>
    protected LocalDataManager Restart()
    {
        _ = new Engine.HeadlessHost(new Engine.Scenes.RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Game.DataDirectory });
        LocalDataManager.Instance.init();
        return LocalDataManager.Instance;
    }

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
