namespace Cadence.Engine.Raylib;

/// <summary>How the game window opens and, for scripted runs, when it closes by itself.</summary>
public sealed record WindowRunOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "Cadence";

    /// <summary>Width of the window's drawing area in pixels when it opens.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Height of the window's drawing area in pixels when it opens.</summary>
    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = DefaultTitle;

    /// <summary>Asks for 4× multisampled edges; the display may ignore it.</summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// Closes the window once this much game time has passed (unscaled, so a paused game still stops);
    /// null runs until the player closes it or the game quits.
    /// </summary>
    public double? StopAfterSeconds { get; init; }

    /// <summary>Plays the game's audio through the sound card from launch; false leaves the output stopped.</summary>
    public bool PlayAudio { get; init; } = true;

    /// <summary>Where to save a PNG of the last frame drawn when the run ends; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// How far the game's clock runs from the music as heard, in milliseconds, for the frame read-out
    /// (F3); null, or a null answer, shows none. Read a few times a second while the read-out is shown.
    /// </summary>
    public Func<double?>? MusicDriftMs { get; init; }

    /// <summary>A run that draws for <paramref name="afterSeconds"/> of game time, saves a picture to <paramref name="path"/> and closes.</summary>
    public static WindowRunOptions Screenshot(string path, double afterSeconds) => new()
    {
        ScreenshotPath = path,
        StopAfterSeconds = afterSeconds,
    };
}

/// <summary>How a window run ended, as the process's exit code.</summary>
public enum WindowExitCode
{
    /// <summary>The window closed normally.</summary>
    Success = 0,

    /// <summary>The run asked for a screenshot that could not be saved.</summary>
    ScreenshotFailed = 2,
}
