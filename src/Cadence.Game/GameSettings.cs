using Cadence.Engine.Input;

namespace Cadence.Game;

/// <summary>Which build the game behaves as: a development build logs everything and carries the debug console.</summary>
public enum RunMode
{
    Debug = 0,
    Release = 1,
}

/// <summary>
/// The settings a game starts with: shipped with the game, overridden by the player's file in the
/// data directory and by the command line. No secret or identifier is written into code; they
/// arrive here.
/// </summary>
public sealed record GameSettings
{
    public RunMode RunMode { get; init; } = RunMode.Debug;

    /// <summary>The ad switch; forced on in release mode.</summary>
    public bool HaveAd { get; init; }

    /// <summary>Server host names by role ("configTest", "configRelease", "eventTest", "eventRelease", ...).</summary>
    public IReadOnlyDictionary<string, string> Hosts { get; init; } = new Dictionary<string, string>();

    // Online configuration.

    /// <summary>
    /// Whole request templates of the online configuration ("debugUrl", "releaseUrl"), {0} standing
    /// for the project id and version; one that is not set is built from the "configTest" or
    /// "configRelease" host over https. A development server on this machine is reached through these.
    /// </summary>
    public IReadOnlyDictionary<string, string> OnlineConfigUrls { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// The most bytes one answer of the game's servers may hold (the online configuration, the
    /// uploads' replies); a larger one is a failed request.
    /// </summary>
    public long WebResponseLimitBytes { get; init; } = Engine.Net.WebRequest.DefaultMaxResponseBytes;

    /// <summary>Address of the privacy policy page opened from the settings screen.</summary>
    public string PrivacyUrl { get; init; } = "";

    /// <summary>How the desktop's house-ad network stands in for an ad network.</summary>
    public AdSimulationSettings AdSimulation { get; init; } = new();

    // ---- outside-service bootstrap, device bridge and debug panel

    /// <summary>The identifier sets of the outside services by set name ("SDKID_Android_Overseas", ...), each field name to its value.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> IdentifierSets { get; init; } = new Dictionary<string, IReadOnlyDictionary<string, string>>();

    /// <summary>The store page the in-app review routine opens; empty opens nothing.</summary>
    public string StoreReviewUrl { get; init; } = "";

    /// <summary>Whether the debug panel is on screen from the start (development builds only); F9 toggles it.</summary>
    public bool ShowDebugPanel { get; init; }

    /// <summary>Whether the debug console is on screen from the start (development builds only); F10 toggles it.</summary>
    public bool ShowDebugConsole { get; init; }

    /// <summary>
    /// The tap keys a player starts with and goes back to on Reset: one to
    /// <see cref="Gameplay.KeyBindings.TapSlots"/> keys, in slot order. The player's own choices are
    /// kept in the preference store (<see cref="Gameplay.KeyBindings"/>).
    /// </summary>
    public IReadOnlyList<Key> TapKeys { get; init; } = [Key.Space, Key.Z, Key.X];

    /// <summary>The pause key a player starts with. Esc pauses whatever this is.</summary>
    public Key PauseKey { get; init; } = Key.Escape;

    // Analytics
    /// <summary>Where analytics batches are posted (https, or http to this machine); empty keeps them on disk only.</summary>
    public string AnalyticsCollectorUrl { get; init; } = "";

    /// <summary>The settings the game is running with; set once at start-up by the host.</summary>
    public static GameSettings Current
    {
        get => GameContext.Current.Settings;
        set => GameContext.Current.Settings = value;
    }
}
