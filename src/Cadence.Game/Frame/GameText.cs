using System.Globalization;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// The words screens set from code, in the player's language. Layout texts follow the language by
/// themselves (<see cref="LocalizedText"/>); code that writes a text asks here, and writes it again
/// when <see cref="Localizer.LanguageChanged"/> fires.
/// </summary>
public static class GameText
{
    /// <summary>The localizer of the running game.</summary>
    public static Localizer Localizer => Localizer.Of(Runtime.Current);

    /// <summary>The term <paramref name="key"/> in the current language; the key itself, logged once, when no language has it.</summary>
    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Localizer.Term(key) is { } text)
        {
            return text;
        }

        if (GameContext.Current.Get<MissingTerms>().Keys.Add(key))
        {
            Log.Warning($"Languages: no language has the term \"{key}\"; the key is shown instead.");
        }

        return key;
    }

    /// <summary>
    /// The term <paramref name="key"/> with its {0}, {1}… filled in. Numbers are written the invariant
    /// way (digits, a point), which every shipped language reads; a term whose placeholders do not
    /// match is shown unfilled rather than failing the screen.
    /// </summary>
    public static string Format(string key, params object?[] args)
    {
        var text = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error($"Languages: the term \"{key}\" in {Localizer.CurrentLanguage ?? "no language"} has placeholders its screen does not fill: \"{text}\".");
            return text;
        }
    }

    // Keys already reported, so a screen redrawn every frame logs its missing term once.
    private sealed class MissingTerms
    {
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }
}
