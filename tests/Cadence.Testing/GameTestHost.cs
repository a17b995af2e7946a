using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Platform;
using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Game.Startup;

namespace Cadence.Testing;

/// <summary>
/// A headless game for tests: process-wide state is reset, logs are captured, exceptions surface,
/// randomness is fixed, and the data directory is a fresh temporary folder removed afterwards.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="seed">Seed of the game's random numbers.</param>
    /// <param name="platform">The machine the game believes it runs on (its language, say); a plain headless one by default.</param>
    public GameTestHost(int seed = 1, HeadlessPlatform? platform = null)
    {
        Log.Filter = LogType.Log;
        Log.AddSink(Logs);
        DataDirectory = Directory.CreateTempSubdirectory("cadence-game-test-").FullName;
        Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = seed, DataDirectory = DataDirectory }, platform);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryLogSink Logs { get; } = new();

    public string DataDirectory { get; }

    /// <summary>Registers the game and loads its scene, without running a frame.</summary>
    public void StartGame(GameSettings? settings = null) => GameScene.Start(Runtime, settings ?? new GameSettings());

    public IEnumerable<string> Infos => Logs.Messages(LogType.Log);

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Log.Filter = LogType.Log;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by the test is left for the system's temporary-file cleanup.
        }
    }
}
