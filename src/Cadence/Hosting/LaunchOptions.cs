using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Settings;

namespace Cadence.Hosting;

/// <summary>What the command line asked for, before it is combined with the settings files.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    public RunMode? RunMode { get; init; }

    public bool? HaveAd { get; init; }

    /// <summary>Diagnostics: where the window run writes its <see cref="ScreenTrace"/>; null writes none.</summary>
    public string? TracePath { get; init; }

    /// <summary>The language of this run, by table name or code; null keeps the player's own.</summary>
    public string? Language { get; init; }

    /// <summary>The window's drawing area when it opens, winning over the size kept from the last run; null opens it at that one (or the usual).</summary>
    public WindowSize? WindowSize { get; init; }

    /// <summary>The game's process hooks (crash reports, quit signals) when the run is the game's own process; null inside a test.</summary>
    internal ProcessHooks? Process { get; init; }

    /// <summary>The version the game reports: major.minor.build of the program.</summary>
    public static string GameVersion => typeof(LaunchOptions).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    public string ResolveDataDirectory() => Path.GetFullPath(DataDirectory ?? RuntimeOptions.DefaultDataDirectory());

    /// <summary>The settings files merged, then the command line's overrides on top.</summary>
    public GameSettings ResolveSettings(string dataDirectory)
    {
        var settings = SettingsLoader.Load(SettingsLoader.DefaultPaths(dataDirectory));
        return settings with
        {
            RunMode = RunMode ?? settings.RunMode,
            HaveAd = HaveAd ?? settings.HaveAd,
        };
    }

    public RuntimeOptions ToRuntimeOptions(string dataDirectory, bool headless) => new()
    {
        DataDirectory = dataDirectory,
        StreamingAssetsDirectory = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        Version = GameVersion,
        Headless = headless,
        RandomSeed = Seed,

        // The play-time counters change every second; the disk hears of them together, off the frame.
        PreferenceWriteDelay = PreferenceWriteDelay,
    };

    /// <summary>How long a preference change waits to go to the disk with the next ones.</summary>
    public static readonly TimeSpan PreferenceWriteDelay = TimeSpan.FromSeconds(2);
}

/// <summary>A window's drawing area in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height);
