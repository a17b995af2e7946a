using Cadence.Engine.Localization;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Layouts;

/// <summary>The ad card as authored: everything its screen looks up is there, it blocks what lies under it, and its words fit.</summary>
public sealed class AdsCardLayoutTests : IDisposable
{
    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_card_has_its_controls_covers_the_window_and_catches_every_press()
    {
        var root = _content.Instantiate(AdsCardPanel.LayoutPath);

        foreach (var path in new[] { AdsCardPanel.CloseButtonPath, AdsCardPanel.PlayButtonPath, AdsCardPanel.CardPath })
        {
            Assert.NotNull(root.Find(path)?.GetComponent<Button>());
        }

        foreach (var path in new[] { AdsCardPanel.CountdownPath, AdsCardPanel.KickerPath, AdsCardPanel.TitlePath, AdsCardPanel.TaglinePath })
        {
            var text = root.Find(path)?.GetComponent<Text>();
            Assert.NotNull(text);
            Assert.True(text.ResizeTextForBestFit, $"{path} does not shrink for a long language");
        }

        Assert.NotNull(root.Find(AdsCardPanel.ArtPath)?.GetComponent<Image>());
        Assert.NotNull(root.Find(AdsCardPanel.ProgressFillPath));

        // The shade under the card takes every press, so nothing under an ad can be reached.
        var shade = root.Find("shade")!.GetComponent<Image>()!;
        Assert.True(shade.RaycastTarget);
        Assert.Equal(1f, shade.Color.A);
        Assert.Equal("ads.play", root.Find(AdsCardPanel.PlayButtonPath + "/label")!.GetComponent<LocalizedText>()!.Term);
    }
}
