using System.Globalization;
using SkiaSharp;

namespace Cadence.Engine.Raylib;

/// <summary>Where typefaces come from: the system's fonts in the game, a scripted set in tests.</summary>
internal interface IFontSource
{
    /// <summary>The typeface of that family, or null when the system has none by that name.</summary>
    SKTypeface? MatchFamily(string family);

    /// <summary>A typeface that can draw <paramref name="codepoint"/>, preferring <paramref name="family"/>'s look; null when none can.</summary>
    SKTypeface? MatchCharacter(string family, int codepoint);

    /// <summary>The system's default typeface, or null when there is none.</summary>
    SKTypeface? Default();
}

/// <summary>The fonts installed on this machine, found through the system's font configuration.</summary>
internal sealed class SystemFontSource : IFontSource
{
    private readonly string[]? _languages = CultureInfo.CurrentUICulture.Name is { Length: > 0 } name ? [name] : null;

    public SKTypeface? MatchFamily(string family) => SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal);

    // The user's language steers the choice between look-alike scripts (Chinese, Japanese, Korean forms of one character).
    public SKTypeface? MatchCharacter(string family, int codepoint) =>
        SKFontManager.Default.MatchCharacter(family, SKFontStyle.Normal, _languages, codepoint);

    public SKTypeface? Default() => SKTypeface.Default;
}
