using Cadence.Engine.Storage;

namespace Cadence.Game.Gameplay;

/// <summary>
/// Whether the level shows its hit-error bar, kept in the preference store. On until the player
/// turns it off; a level on screen follows a change at once.
/// </summary>
public sealed class HitErrorBarChoice(PreferenceStore store)
{
    /// <summary>Where the preference store keeps the choice (1 shown, 0 hidden).</summary>
    public const string ShownKey = "level.hitErrorBar";

    /// <summary>The choice of the running game.</summary>
    public static HitErrorBarChoice Current =>
        GameContext.Current.Get(static _ => new HitErrorBarChoice(Engine.Preferences.Store));

    /// <summary>Raised with the new choice whenever it changes.</summary>
    public event Action<bool>? Changed;

    public bool Shown => store.GetInt(ShownKey, 1) != 0;

    public void Set(bool shown)
    {
        if (shown == Shown)
        {
            return;
        }

        store.SetInt(ShownKey, shown ? 1 : 0);
        Changed?.Invoke(shown);
    }
}
