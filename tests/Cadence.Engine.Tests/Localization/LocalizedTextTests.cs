/*
 * Checks that a LocalizedText component keeps the Text on its node in step with the runtime's
 * Localizer. The constructor registers two languages and selects English, the helper builds one
 * label and runs a frame, and each test then switches to Russian and reads the text.
 */
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Localization;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { RethrowExceptions = true });
    private readonly Localizer _localizer;

    public LocalizedTextTests()
    {
        _localizer = Localizer.Of(_host.Runtime);
        _localizer.Add(new TermSet("English", "en", new Dictionary<string, string> { ["play"] = "Play", ["close"] = "Close" }));
        // Russian has no "close", so that label must go on showing the English text after the
        // switch.
        _localizer.Add(new TermSet("Русский", "ru", new Dictionary<string, string> { ["play"] = "Играть" }));
        _localizer.SetLanguage("en");
    }

    public void Dispose() => _host.Runtime.Shutdown();

    /// <summary>
    /// The authored text is what remains when no language knows the term. The term is set before
    /// the step, so the label has had a frame to apply it when this returns.
    /// </summary>
    private (Text Text, LocalizedText Label) Label(string term, string authored = "authored")
    {
        var node = new Node("label");
        var text = node.AddComponent<Text>();
        text.Content = authored;
        var label = node.AddComponent<LocalizedText>();
        label.Term = term;
        _host.Step(1f / 60);
        return (text, label);
    }

    [Fact]
    public void Every_label_relabels_the_moment_the_language_changes_and_falls_back_where_a_term_is_missing()
    {
        var play = Label("play");
        var close = Label("close");
        var unknown = Label("nowhere", authored: "as laid out");
        Assert.Equal(("Play", "Close", "as laid out"), (play.Text.Content, close.Text.Content, unknown.Text.Content));

        // No step follows, so visible labels must change within this call.
        _localizer.SetLanguage("ru");

        Assert.Equal(("Играть", "Close", "as laid out"), (play.Text.Content, close.Text.Content, unknown.Text.Content));
    }

    [Fact]
    public void A_hidden_label_catches_up_when_it_shows_again()
    {
        var play = Label("play");
        play.Label.Node.SetActive(false);
        _host.Step(1f / 60);

        _localizer.SetLanguage("ru");
        // A hidden label keeps its old text through the switch and is only brought up to date
        // after it is shown again.
        Assert.Equal("Play", play.Text.Content);

        play.Label.Node.SetActive(true);
        _host.Step(1f / 60);
        Assert.Equal("Играть", play.Text.Content);
    }
}
