using Cadence.Engine;

namespace Cadence.Game.Frame;

/// <summary>The game's side of the engine's preference store, as the publisher bridge uses it.</summary>
public sealed class PrefsData : SingleTon<PrefsData>
{
    /// <summary>
    /// The string under <paramref name="key"/>. A missing key is first stored with
    /// <paramref name="defaultValue"/>, so later reads answer that value whatever default they pass.
    /// </summary>
    public string GetString(string key, string defaultValue)
    {
        if (Preferences.HasKey(key))
        {
            return Preferences.GetString(key, defaultValue);
        }

        Preferences.SetString(key, defaultValue);
        return defaultValue;
    }
}
