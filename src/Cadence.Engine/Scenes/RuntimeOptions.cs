namespace Cadence.Engine.Scenes;

/// <summary>How a game runtime is set up by its host.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The persistent data directory: save file, preferences and logs.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>The folder of read-only content shipped with the game.</summary>
    public string StreamingAssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public string Version { get; init; } = "1.0.0";

    /// <summary>The application's package identifier.</summary>
    public string Identifier { get; init; } = "com.cadence.game";

    public bool Headless { get; init; }

    /// <summary>Seed of the engine's random numbers; null draws one from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Frames per second the game's audio is mixed at.</summary>
    public int AudioSampleRate { get; init; } = 48_000;

    /// <summary>
    /// When true, an exception thrown by a component, routine or posted callback stops the frame (what
    /// tests want); otherwise it is logged and the frame goes on (what a player wants).
    /// </summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>
    /// How long a change of the preference store may wait in memory before it goes to the disk with
    /// the others made meanwhile; null writes every change at once. Focus loss, quitting and shutting
    /// down put waiting changes on the disk whatever this says.
    /// </summary>
    public TimeSpan? PreferenceWriteDelay { get; init; }

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Cadence");
}
