using Cadence.Engine.Localization;
using Cadence.Engine.UI;

namespace Cadence.Game.Tests.Layouts;

/// <summary>
/// The words that used to be lettered into pictures (the loading word, the menus' headings, the
/// leaderboard's mark) are texts with terms on their plates: bold, shrinking to fit the longer
/// languages, and wholly on the plate they sit on.
/// </summary>
public sealed class LabelLayoutTests : IDisposable
{
    private const string Prefabs = "Assets/DadevArov/Prefabs/";

    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<string, string, string> Labels() => new()
    {
        { "Main/LoadingPanel.prefab", "progress/label", "loading.label" },
        { "ChooseMusic/ChooseMusicPanel.prefab", "bg/chooseMusicNode/title/label", "songs.heading" },
        { "ChooseMusic/ChooseMusicPanel.prefab", "bg/chooseRoleNode/title/label", "roles.heading" },
        { "ChooseRole/ChooseRolePanel.prefab", "bg/chooseMusicNode/title/label", "roles.heading" },
        { "Rank/RankItem.prefab", "newNode/label", "rank.new" },
        { "Rank/RankPanel.prefab", "bg/rankView/viewport/content/RankItem/newNode/label", "rank.new" },
        { "Rank/EndRankPanel.prefab", "bg/rankView/viewport/content/RankItem/newNode/label", "rank.new" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_word_is_a_bold_best_fit_text_with_its_term_inside_its_plate(string layout, string path, string term)
    {
        var root = _content.Instantiate(Prefabs + layout);
        var node = root.Find(path);
        Assert.NotNull(node);

        var text = node.GetComponent<Text>();
        Assert.NotNull(text);
        Assert.Equal(term, node.GetComponent<LocalizedText>()?.Term);
        Assert.Equal(FontStyle.Bold, text.FontStyle);
        Assert.True(text.ResizeTextForBestFit, $"{path} does not shrink for a long word");
        Assert.InRange(text.ResizeTextMinSize, 12, text.ResizeTextMaxSize - 1);
        Assert.True(text.ResizeTextMaxSize <= node.Rect!.Size.Y, $"{path}: letters of size {text.ResizeTextMaxSize} would not fit its {node.Rect.Size.Y} high box");

        // The plate is the parent's picture; the word stays on it.
        var plate = node.Parent!;
        Assert.NotNull(plate.GetComponent<Image>()?.Sprite);
        var inner = node.Rect.WorldBounds();
        var outer = plate.Rect!.WorldBounds();
        Assert.True(inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax, $"{path} at {inner} spills off its plate {outer}");
    }
}
