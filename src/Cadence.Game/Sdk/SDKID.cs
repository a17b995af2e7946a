using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The identifiers (application ids, keys and ad unit ids) of the outside services, copied from the
/// set in use by <see cref="InitIDs"/>. Every value comes from the settings file; until then, and for
/// any field the set leaves out, the value is "". Main thread only.
/// </summary>
public static class SDKID
{
    /// <summary>The set the desktop build applies; the others are kept for the builds that use them.</summary>
    public const string AppliedSet = SDKID_Android_Overseas;

    public const string SDKID_Android_Overseas = nameof(SDKID_Android_Overseas);
    public const string SDKID_IOS_Chinese = nameof(SDKID_IOS_Chinese);
    public const string SDKID_IOS_Overseas = nameof(SDKID_IOS_Overseas);

    /// <summary>The three sets a settings file may hold.</summary>
    public static IReadOnlyList<string> SetNames { get; } = [SDKID_Android_Overseas, SDKID_IOS_Chinese, SDKID_IOS_Overseas];

    /// <summary>The eleven fields of a set, in the order the sets list them.</summary>
    public static IReadOnlyList<string> FieldNames { get; } =
    [
        nameof(ProjectId), nameof(CrashReporterId), nameof(AfDevKey), nameof(AfAppId), nameof(OlvaId), nameof(TpAppId),
        nameof(TpRewardVideoId), nameof(TpInsertId), nameof(TpBannerId), nameof(TpSpId), nameof(TpAdNetworkAppId),
    ];

    public static string ProjectId => Get(nameof(ProjectId));

    public static string CrashReporterId => Get(nameof(CrashReporterId));

    public static string AfDevKey => Get(nameof(AfDevKey));

    public static string AfAppId => Get(nameof(AfAppId));

    public static string OlvaId => Get(nameof(OlvaId));

    public static string TpAppId => Get(nameof(TpAppId));

    public static string TpRewardVideoId => Get(nameof(TpRewardVideoId));

    public static string TpInsertId => Get(nameof(TpInsertId));

    public static string TpBannerId => Get(nameof(TpBannerId));

    public static string TpSpId => Get(nameof(TpSpId));

    public static string TpAdNetworkAppId => Get(nameof(TpAdNetworkAppId));

    /// <summary>Copies every field of the applied set from the settings into the identifiers in use.</summary>
    public static void InitIDs()
    {
        var values = State.Values;
        values.Clear();
        var sets = GameSettings.Current.IdentifierSets;
        if (!sets.TryGetValue(AppliedSet, out var set))
        {
            Log.Warning($"SDKID: the settings hold no identifier set \"{AppliedSet}\"; every outside service starts without its ids.");
            return;
        }

        foreach (var field in FieldNames)
        {
            values[field] = set.TryGetValue(field, out var value) ? value ?? "" : "";
        }

        foreach (var name in set.Keys)
        {
            if (!FieldNames.Contains(name))
            {
                Log.Warning($"SDKID: \"{name}\" in the set \"{AppliedSet}\" is not an identifier of this game; it is ignored.");
            }
        }
    }

    private static string Get(string field) => State.Values.TryGetValue(field, out var value) ? value : "";

    private static SdkIdState State => GameContext.Current.Get<SdkIdState>();

    // The identifiers in use by one game.
    private sealed class SdkIdState
    {
        public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    }
}
