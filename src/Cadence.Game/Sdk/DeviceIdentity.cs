using System.Globalization;
using Cadence.Engine;

namespace Cadence.Game.Sdk;

/// <summary>
/// This machine's device id: made on the first start and kept in the preference store, so the
/// attribution, analytics and feedback uploads all name the same device across runs.
/// </summary>
public static class DeviceIdentity
{
    public const string PreferenceKey = "DeviceUniqueIdentifier";

    public static string GetOrCreate()
    {
        var kept = Preferences.GetString(PreferenceKey, "");
        if (kept.Length > 0)
        {
            return kept;
        }

        var made = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        Preferences.SetString(PreferenceKey, made);
        return made;
    }
}
