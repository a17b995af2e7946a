using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Localization;

/// <summary>
/// Keeps the text on its node showing the term <see cref="Term"/> in the current language, and
/// relabels it the moment the language changes, whatever screen it is on. A term no language has
/// leaves the text as the layout wrote it.
/// </summary>
public sealed class LocalizedText : Component
{
    private Localizer? _localizer;

    /// <summary>The key of the term shown; setting it relabels at once.</summary>
    public string Term
    {
        get;
        set
        {
            field = value ?? string.Empty;
            Relabel();
        }
    } = string.Empty;

    protected override void OnEnable()
    {
        _localizer = Localizer.Of(Node.Scene.Runtime);
        _localizer.LanguageChanged += OnLanguageChanged;
        Relabel();
    }

    protected override void OnDisable()
    {
        if (_localizer is not null)
        {
            _localizer.LanguageChanged -= OnLanguageChanged;
        }
    }

    private void OnLanguageChanged(TermSet set) => Relabel();

    private void Relabel()
    {
        if (_localizer is not null && Term.Length > 0 && Node.GetComponent<Text>() is { } text && _localizer.Term(Term) is { } shown)
        {
            text.Content = shown;
        }
    }
}
