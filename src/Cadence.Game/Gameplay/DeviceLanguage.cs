using System.Globalization;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The device language codes the language table is keyed by (its row id is the code plus one), and
/// how a desktop culture name such as "pt-BR" or "zh-Hant-TW" maps onto them.
/// </summary>
public static class DeviceLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int Unknown = 42;

    // Two-letter culture codes, in code order from Afrikaans (0) to Vietnamese (39); Chinese is
    // placed by script below.
    private static readonly string[] s_codes =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "sh", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    ];

    // Cultures whose two-letter code is not the one above: Norwegian Bokmål and Nynorsk, the
    // Serbo-Croatian family, Hebrew's and Indonesian's old codes.
    private static readonly Dictionary<string, int> s_aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["nb"] = 26,
        ["nn"] = 26,
        ["sr"] = 31,
        ["hr"] = 31,
        ["bs"] = 31,
        ["iw"] = 17,
        ["in"] = 20,
    };

    /// <summary>The code of <paramref name="cultureName"/>; <see cref="Unknown"/> for the invariant culture or a language the table has no code for.</summary>
    public static int CodeOf(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
        {
            return Unknown;
        }

        var parts = cultureName.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            return IsTraditionalChinese(parts) ? ChineseTraditional : ChineseSimplified;
        }

        var code = Array.IndexOf(s_codes, language);
        return code >= 0 ? code : s_aliases.GetValueOrDefault(language, Unknown);
    }

    /// <summary>The code of the desktop's UI language.</summary>
    public static int Current() => CodeOf(CultureInfo.CurrentUICulture.Name);

    // zh-Hant, zh-TW, zh-HK and zh-MO write traditional characters; zh, zh-CN, zh-SG and zh-Hans simplified.
    private static bool IsTraditionalChinese(string[] parts) =>
        parts.Skip(1).Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)
            || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
            || p.Equals("HK", StringComparison.OrdinalIgnoreCase)
            || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
        && !parts.Skip(1).Any(p => p.Equals("Hans", StringComparison.OrdinalIgnoreCase));
}
