using Cadence.Engine.Scenes;

namespace Cadence.Engine.Localization;

/// <summary>
/// The game's translated terms and its current language. Languages are asked for by the names the
/// game's language table uses ("English", "Chinese (Simplified)") or by culture code ("en-GB"); a
/// language without a term set is simply not there. The term sets are read on first need, so a game
/// that never shows text never reads them. One per runtime.
/// </summary>
public sealed class Localizer
{
    private readonly List<TermSet> _sets = [];
    private Func<IEnumerable<TermSet>>? _sources;
    private TermSet? _current;

    /// <summary>The localizer of <paramref name="runtime"/>.</summary>
    public static Localizer Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Attachment(static _ => new Localizer());
    }

    /// <summary>Raised once whenever the current language changes, so every open screen can relabel itself.</summary>
    public event Action<TermSet>? LanguageChanged;

    /// <summary>The current language's term set; null until one is chosen.</summary>
    public TermSet? Current => _current;

    /// <summary>The name of the current language, or null.</summary>
    public string? CurrentLanguage => _current?.Language;

    /// <summary>The language whose terms stand in for a term the current language lacks; the first set by default.</summary>
    public string? FallbackLanguage { get; set; }

    /// <summary>Says where the term sets come from; they are read the first time a language is asked for.</summary>
    public void SetSources(Func<IEnumerable<TermSet>> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = sources;
    }

    /// <summary>Adds a term set now; a later set of the same language replaces it.</summary>
    public void Add(TermSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var at = _sets.FindIndex(s => Same(s.Language, set.Language));
        if (at >= 0)
        {
            _sets[at] = set;
            if (ReferenceEquals(_current, _sets[at]))
            {
                _current = set;
            }
        }
        else
        {
            _sets.Add(set);
        }
    }

    /// <summary>The languages that have terms, in the order they were added.</summary>
    public IReadOnlyList<TermSet> Languages
    {
        get
        {
            LoadSources();
            return _sets;
        }
    }

    /// <summary>
    /// Whether a term set answers to <paramref name="language"/> (a name or a culture code). With
    /// <paramref name="ignoreRegion"/>, "English (Canada)" or "en-CA" find English when no set is that
    /// exact; <paramref name="skipDisabled"/> leaves out languages switched off.
    /// </summary>
    public bool HasLanguage(string language, bool ignoreRegion = true, bool skipDisabled = true) =>
        Find(language, ignoreRegion, skipDisabled) is not null;

    /// <summary>Makes <paramref name="language"/> current; false, and nothing changes, when no enabled set answers to it.</summary>
    public bool SetLanguage(string language, bool ignoreRegion = true)
    {
        if (Find(language, ignoreRegion, skipDisabled: true) is not { } set)
        {
            return false;
        }

        if (!ReferenceEquals(set, _current))
        {
            _current = set;
            LanguageChanged?.Invoke(set);
        }

        return true;
    }

    /// <summary>The term <paramref name="key"/> in the current language, else in the fallback language, else null.</summary>
    public string? Term(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        LoadSources();
        if (_current is not null && _current.Terms.TryGetValue(key, out var text))
        {
            return text;
        }

        var fallback = FallbackLanguage is { } name ? Find(name, ignoreRegion: true, skipDisabled: false) : _sets.FirstOrDefault();
        return fallback is not null && fallback.Terms.TryGetValue(key, out var standIn) ? standIn : null;
    }

    private TermSet? Find(string language, bool ignoreRegion, bool skipDisabled)
    {
        ArgumentNullException.ThrowIfNull(language);
        LoadSources();
        var candidates = skipDisabled ? _sets.Where(s => s.Enabled) : _sets;
        return candidates.FirstOrDefault(s => Same(s.Language, language) || Same(s.Code, language))
            ?? (ignoreRegion ? candidates.FirstOrDefault(s => Same(WithoutRegion(s.Language), WithoutRegion(language)) || Same(WithoutRegion(s.Code), WithoutRegion(language))) : null);
    }

    private void LoadSources()
    {
        if (_sources is { } sources)
        {
            _sources = null;
            foreach (var set in sources())
            {
                Add(set);
            }
        }
    }

    // "English (Canada)" -> "English", "en-CA" -> "en".
    private static string WithoutRegion(string language)
    {
        var bracket = language.IndexOf(" (", StringComparison.Ordinal);
        var cut = bracket >= 0 ? bracket : language.IndexOfAny(['-', '_']);
        return cut > 0 ? language[..cut] : language;
    }

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
