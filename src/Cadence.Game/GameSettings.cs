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

    /// <summary>The identifier set of the outside services, by name.</summary>
    public IReadOnlyDictionary<string, string> Identifiers { get; init; } = new Dictionary<string, string>();

    /// <summary>Address of the privacy policy page opened from the settings screen.</summary>
    public string PrivacyUrl { get; init; } = "";

    /// <summary>How the desktop stands in for ads: settings by name, read by the ad issue's code.</summary>
    public IReadOnlyDictionary<string, string> AdSimulation { get; init; } = new Dictionary<string, string>();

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
