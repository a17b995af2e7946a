using Cadence.Engine.Platform;
using Cadence.Engine.Storage;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The player's choice of full screen or a window, kept in the preference store and put into
/// effect on the game's window: at once when chosen, and at every start.
/// </summary>
public sealed class WindowChoices(IWindowControl window, PreferenceStore store)
{
    /// <summary>Where the preference store keeps the choice (1 full screen, 0 a window).</summary>
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>The choices of the running game.</summary>
    public static WindowChoices Current
    {
        get
        {
            var context = GameContext.Current;
            return context.Get(static owner => new WindowChoices(owner.Runtime.Window, Engine.Preferences.Store));
        }
    }

    /// <summary>The kept choice; a player who never chose plays in a window.</summary>
    public bool Fullscreen => store.GetInt(FullscreenKey, 0) != 0;

    /// <summary>Keeps <paramref name="fullscreen"/> and switches the window to it.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        Remember(fullscreen);
        window.SetFullscreen(fullscreen);
    }

    /// <summary>Keeps <paramref name="fullscreen"/> without touching the window: the window changed by itself (F11).</summary>
    public void Remember(bool fullscreen) => store.SetInt(FullscreenKey, fullscreen ? 1 : 0);

    /// <summary>Puts the kept choice into effect; a start calls it once the window is open.</summary>
    public void Restore() => window.SetFullscreen(Fullscreen);
}
