using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// Finds the bold system typeface that the game's lettering is set in. The pictures are drawn
/// from the machine's own fonts, so a machine without any must stop the build and say what to
/// install rather than ship pictures with empty boxes for letters.
/// </summary>
internal static class FontLocator
{
    /// <summary>The Debian package that gives a machine the fonts the build looks for first.</summary>
    public const string InstallHint = "fonts-dejavu-core";

    /// <summary>Families tried in order when the build names none: common sans faces on Linux, Windows and macOS.</summary>
    public static readonly IReadOnlyList<string> DefaultFamilies =
    [
        "DejaVu Sans",
        "Noto Sans",
        "Liberation Sans",
        "Open Sans",
        "Cantarell",
        "Ubuntu",
        "Segoe UI",
        "Arial",
        "Helvetica Neue",
        "Helvetica",
    ];

    /// <summary>
    /// The bold typeface of the named family, or of the first default family installed, that has
    /// a glyph for every character of <paramref name="sample"/>.
    /// </summary>
    /// <exception cref="ContentBuildException">No such typeface is installed.</exception>
    public static SKTypeface FindBold(string? family, string sample)
    {
        var candidates = family is null ? DefaultFamilies : [family];
        foreach (var name in candidates)
        {
            var typeface = SKFontManager.Default.MatchFamily(name, SKFontStyle.Bold);
            if (typeface is null)
            {
                continue;
            }

            if (family is not null && !string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            {
                typeface.Dispose();
                continue;
            }

            if (typeface.ContainsGlyphs(sample))
            {
                return typeface;
            }

            typeface.Dispose();
        }

        var looked = string.Join(", ", candidates);
        throw new ContentBuildException(
            $"no bold font found to letter the pictures (looked for {looked}); install one, e.g. `apt-get install {InstallHint}`.");
    }
}
