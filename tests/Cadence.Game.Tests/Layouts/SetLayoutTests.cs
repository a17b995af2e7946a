/*
 * Holds the settings window and language row prefabs to the paths, components and starting states
 * that SetPanel and LanguageItem rely on. The tests instantiate a layout through AuthoredContent
 * and look nodes up by SetPanel's own path constants, so renaming a node in the prefab breaks a
 * test here. One test goes further: it gathers the terms used by the window's texts and looks each
 * of them up in the settings term file of every listed language.
 */
using System.Numerics;
using System.Text.Json;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Layouts;

/// <summary>The settings window and its language row as the window's code expects them, and their words in every language.</summary>
public sealed class SetLayoutTests : IDisposable
{
    /// <summary>
    /// Each code serves twice: it forms the file name, as in ja.settings.json, and it must equal
    /// the Code stored inside that file. Adding a language here therefore requires its file and its
    /// entry in the index.
    /// </summary>
    private static readonly string[] s_languages = ["en", "zh-Hans", "zh-Hant", "ja", "ko", "es", "pt", "fr", "de", "ru"];

    // Texts the window writes itself: the delay, and the languages by their own names.
    private static readonly string[] s_writtenByCode = [SetPanel.DelayNumPath, SetPanel.LanguageNamePath];

    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(AssetPath.SetPanel)]
    [InlineData(AssetPath.LanguageItem)]
    public void Both_layouts_instantiate_without_a_warning_and_their_animations_find_their_nodes(string path)
    {
        var root = _content.Instantiate(path);
        // A few frames run before the log is read, so that warnings raised by the first updates
        // count as well as those from instantiating.
        _content.Host.RunFrames(3);

        Assert.DoesNotContain(_content.Logs.Entries, e => e.Type >= LogType.Warning);
        // A root without an Animator ends the whole chain in null, and the empty list then makes
        // the loop run zero times.
        foreach (var curve in root.GetComponent<Animator>()?.Controller!.Layers.SelectMany(l => l.States).SelectMany(s => s.Clip!.Curves) ?? [])
        {
            // An empty curve path refers to the root itself, so it needs no lookup.
            Assert.True(curve.Path.Length == 0 || root.Find(curve.Path) is not null, $"{path}: '{curve.Path}' is not there");
        }
    }

    [Theory]
    [InlineData(SetPanel.CloseBtnPath, typeof(Button))]
    [InlineData(SetPanel.FeedBtnPath, typeof(Button))]
    [InlineData(SetPanel.PrivacyBtnPath, typeof(Button))]
    [InlineData(SetPanel.CalibrateBtnPath, typeof(Button))]
    [InlineData(SetPanel.ControlsBtnPath, typeof(Button))]
    [InlineData(SetPanel.LanguageBtnPath, typeof(Button))]
    [InlineData(SetPanel.LanguageNamePath, typeof(Text))]
    [InlineData(SetPanel.LanguageViewPath, typeof(ScrollRect))]
    [InlineData(SetPanel.SoundBtnPath, typeof(Button))]
    [InlineData(SetPanel.OffNodePath, typeof(Image))]
    [InlineData(SetPanel.OnNodePath, typeof(Image))]
    [InlineData(SetPanel.DelayMinusPath, typeof(Button))]
    [InlineData(SetPanel.DelayPlusPath, typeof(Button))]
    [InlineData(SetPanel.DelayNumPath, typeof(Text))]
    [InlineData(SetPanel.MusicSliderPath, typeof(Slider))]
    [InlineData("", typeof(Animator))]
    [InlineData("", typeof(CanvasGroup))]
    public void The_controls_the_window_looks_up_are_there_with_their_component(string path, Type component)
    {
        var root = _content.Instantiate(AssetPath.SetPanel);

        // The cases with an empty path ask for components on the window's root rather than on a
        // child.
        var found = path.Length == 0 ? root : root.Find(path);
        // The node and the component are asserted separately, so a failure tells a renamed node
        // from one that lost its component.
        Assert.True(found is not null, $"no node {path}");
        Assert.True(found.GetComponent(component) is not null, $"{path} has no {component.Name}");
    }

    [Fact]
    public void The_language_list_starts_folded_away_scrolls_up_and_down_and_opens_over_every_other_row()
    {
        var root = _content.Instantiate(AssetPath.SetPanel);
        var view = root.Find(SetPanel.LanguageViewPath)!;
        var scroll = view.GetComponent<ScrollRect>()!;

        // Folded away means a scale of (0, 0, 1): the list stays active but has no width or
        // height.
        Assert.Equal(Vector3.Zero with { Z = 1 }, view.LocalScale);
        Assert.Equal((false, true), (scroll.Horizontal, scroll.Vertical));
        Assert.NotNull(scroll.Viewport!.Node.GetComponent<RectMask>());
        // The content must start empty, so a sample row left in the prefab would fail here.
        Assert.Equal(0, scroll.Content!.Node.ChildCount);
        // With its pivot at the top centre, the content keeps its top edge in place and extends
        // downwards as its height grows.
        Assert.Equal(new Vector2(0.5f, 1f), scroll.Content.Pivot);
        var bg = root.Find("bg")!;
        // Later siblings draw over earlier ones, so the language node has to be the last child of
        // bg for its open list to cover the other rows.
        Assert.Same(root.Find("bg/languageNode"), bg.GetChild(bg.ChildCount - 1));
    }

    [Fact]
    public void The_sound_switch_shows_the_on_face_until_the_window_says_otherwise()
    {
        var root = _content.Instantiate(AssetPath.SetPanel);

        // Both faces are read together, since showing both or neither would be as wrong as showing
        // the off face.
        Assert.Equal((false, true), (root.Find(SetPanel.OffNodePath)!.ActiveSelf, root.Find(SetPanel.OnNodePath)!.ActiveSelf));
    }

    [Fact]
    public void Every_word_of_the_window_is_a_term_and_every_language_has_every_term_the_window_uses()
    {
        var root = _content.Instantiate(AssetPath.SetPanel);
        // This term is seeded by hand because the loop below collects only what it finds on
        // LocalizedText components, and it skips the delay text that code writes.
        var terms = new HashSet<string>(StringComparer.Ordinal) { SettingsTerms.Milliseconds };
        // Inactive texts are included, so words hidden when the window opens must be terms too.
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var path = PathOf(root, text.Node);
            if (s_writtenByCode.Contains(path))
            {
                continue;
            }

            var term = text.Node.GetComponent<LocalizedText>();
            // The pattern fails both for a missing LocalizedText and for one whose term is empty.
            Assert.True(term is { Term.Length: > 0 }, $"{path} shows words that are not a term");
            terms.Add(term.Term);
        }

        // The index is a JSON array of file names, and each language's file must be listed there
        // as well as exist on disk.
        var index = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(AuthoredContent.Folder, GameTermSets.IndexPath)))!;
        foreach (var code in s_languages)
        {
            var file = code + ".settings.json";
            Assert.Contains(file, index);
            var set = TermSet.Parse(File.ReadAllBytes(Path.Combine(AuthoredContent.Folder, GameTermSets.Folder, file)), file);
            Assert.Equal(code, set.Code);
            // A missing key and a key with empty words both fail, and the message names the file
            // and the term to add.
            Assert.All(terms, key => Assert.True(set.Terms.TryGetValue(key, out var words) && words.Length > 0, $"{file} has no \"{key}\""));
        }
    }

    [Fact]
    public void A_language_row_is_80_tall_hangs_from_its_top_takes_clicks_on_its_label_and_hides_its_mark()
    {
        var row = _content.Instantiate(AssetPath.LanguageItem);
        var item = row.GetComponent<LanguageItem>()!;

        Assert.Equal(80f, row.Rect!.SizeDelta.Y);
        // The same top-centre pivot as the list's content, so a row's position gives its top edge
        // and the row extends 80 down from there.
        Assert.Equal(new Vector2(0.5f, 1f), row.Rect.Pivot);
        Assert.Same(row.Find("nameText")!.GetComponent<Text>(), item.nameText);
        Assert.NotNull(item.nameText!.Node.GetComponent<Button>());
        // The Button sits on the label's node, so the label must accept raycasts for a click to
        // reach it.
        Assert.True(item.nameText.RaycastTarget, "the row's click lands on its label");
        Assert.Same(row.Find("chooseNode"), item.chooseNode);
        Assert.Same(row.Find("chooseNode/chooseNameText")!.GetComponent<Text>(), item.chooseNameText);
        Assert.False(item.chooseNode!.ActiveSelf);
        // The hidden graphics are checked too, because they lie over the row once the mark is
        // shown.
        Assert.All(item.chooseNode.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget, $"{g.Node.Name} would catch the row's clicks"));
    }

    /// <summary>
    /// Climbs from the node to the root and joins the names, so the closing button under bg gives
    /// "bg/closeBtn", the form SetPanel's constants use. The root gives an empty string, and its
    /// direct children get no leading slash. The node must be the root or lie below it, since the
    /// climb ends only there.
    /// </summary>
    private static string PathOf(Node root, Node node) =>
        node == root ? "" : node.Parent == root ? node.Name : PathOf(root, node.Parent!) + "/" + node.Name;
}
