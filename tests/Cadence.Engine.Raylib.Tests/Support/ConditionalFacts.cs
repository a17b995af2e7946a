using SkiaSharp;

namespace Cadence.Engine.Raylib.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.MissingDisplay() is { } reason)
        {
            Skip = $"{reason}. Window tests need an X server, for example: Xvfb :99 & DISPLAY=:99 dotnet test";
        }
    }
}

/// <summary>A table of cases that each open a real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.MissingDisplay() is { } reason)
        {
            Skip = $"{reason}. Window tests need an X server, for example: Xvfb :99 & DISPLAY=:99 dotnet test";
        }
    }
}

/// <summary>A test of real font measurements: skipped where the machine has no usable font.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        if (!SystemFonts.HasLatinFont)
        {
            Skip = "No usable system font is installed (for example fonts-dejavu-core).";
        }
    }
}

/// <summary>A test of fallback to CJK fonts: skipped where no installed font has Chinese characters.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (!SystemFonts.HasLatinFont || !SystemFonts.HasCjkFont)
        {
            Skip = "No installed font has both Latin and Chinese text (for example fonts-dejavu-core and fonts-noto-cjk).";
        }
    }
}

internal static class SystemFonts
{
    public static bool HasLatinFont { get; } = Probe(f => f.MatchCharacter('A'));

    public static bool HasCjkFont { get; } = Probe(f => f.MatchCharacter('节'));

    private static bool Probe(Func<SKFontManager, SKTypeface?> find)
    {
        // Not disposed: the font manager hands out one shared object per font.
        var typeface = find(SKFontManager.Default);
        return typeface is not null && typeface.GlyphCount > 0;
    }
}
