using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Frame;

/// <summary>The application's version, as text and as the code the online configuration asks with.</summary>
public static class CurrentBundleVersion
{
    public static string version => Application.Version;

    public static int bunldeVersionCode => GetBundleVersionCode();

    /// <summary>The version's pieces joined without dots: 1.2.3 gives 123 and 1.10.0 gives 1100.</summary>
    public static int GetBundleVersionCode() => VersionCode(version);

    internal static int VersionCode(string versionText)
    {
        var digits = string.Concat(versionText.Split('.'));
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var code))
        {
            return code;
        }

        Log.Error($"CurrentBundleVersion: the version \"{versionText}\" is not made of dotted numbers; its code is 0.");
        return 0;
    }
}
