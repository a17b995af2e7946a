/*
 * Drives the controls page as a player would and checks what it shows and stores. The constructor
 * puts the authored layout, the terms and English in place, which has to happen before a test
 * opens the page. Most page tests then open it, send a key press or a tap, step one frame, and
 * compare slot labels, the status line, the waiting slot and KeyBindings.Current. The last two
 * tests open no page and check the shipped term files against English, the layout and the key
 * names.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Cadence.Engine;
using Cadence.Engine.Input;
using Cadence.Engine.Layouts;
using Cadence.Engine.Localization;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;
using Cadence.Game.Tests.Gameplay;
using Cadence.Game.Tests.Layouts;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Tests.Menus;

/// <summary>The controls page, with its authored layout and words: rebinding by key presses, Esc, Reset, full screen.</summary>
public sealed class ControlsPanelTests : IDisposable
{
    private const float Frame = ScreensTestBed.Frame;
    private readonly ScreensTestBed _bed = new();

    public ControlsPanelTests()
    {
        // One 4 by 4 texture without pixel data stands behind any sprite path the layout names, so
        // the layout loads without reading an image.
        var texture = new Texture("stand-in", 4, 4, ReadOnlyMemory<byte>.Empty);
        var library = new LayoutLibrary(AuthoredContent.Folder, GameComponents.Registry);
        library.RegisterLoader(path => new Sprite(Path.GetFileNameWithoutExtension(path), texture, new RectF(0, 0, 4, 4)));
        _bed.Source.Layouts[ControlsPanel.LayoutPath] = library.LoadLayout(ControlsPanel.LayoutPath)!;
        // Terms go in before the language is set. Asserting the result stops a test here instead
        // of letting it fail later on wrong words.
        KeyBindingsTests.LoadControlsTerms();
        Assert.True(GameText.Localizer.SetLanguage("en"));
    }

    public void Dispose() => _bed.Dispose();

    private static PanelController Panels => ScreensTestBed.Panels;

    private HeadlessHost Host => _bed.Host;

    /// <summary>
    /// Asserts the exact type behind the name, then runs one frame, so callers get a page that has
    /// already been through an update.
    /// </summary>
    private ControlsPanel Open()
    {
        // The settings page opens it by name.
        var panel = Assert.IsType<ControlsPanel>(Panels.Open("ControlsPanel"));
        Host.Step(Frame);
        return panel;
    }

    private static string Label(ControlsPanel panel, KeySlot slot) =>
        panel.panelTransform.Find(ControlsPanel.SlotPath(slot) + "/label")!.GetComponent<UiText>()!.Content;

    /// <summary>
    /// The press is handed to the host first and the frame after it lets the page react, so a test
    /// can assert as soon as this returns.
    /// </summary>
    private void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step(Frame);
    }

    private void Click(ControlsPanel panel, string path)
    {
        ScreensTestBed.Tap(panel, path);
        Host.Step(Frame);
    }

    [Fact]
    public void A_clicked_slot_waits_for_a_key_and_the_next_key_pressed_is_its_new_key()
    {
        var panel = Open();
        // Labels come in the order of KeyBindings.Slots: the three tap slots, then pause.
        Assert.Equal(["Space", "Z", "X", "Esc"], KeyBindings.Slots.Select(s => Label(panel, s)));

        Click(panel, ControlsPanel.SlotPath(KeySlot.Tap2));
        Assert.Equal(KeySlot.Tap2, panel.Waiting);
        Assert.Equal("Press a key…", Label(panel, KeySlot.Tap2));
        Assert.Equal("Press a key for Tap 2. Esc cancels.", panel.StatusLine);

        // No slot holds Left, so it is taken at once and ends the waiting.
        Press(Key.Left);

        Assert.Null(panel.Waiting);
        Assert.Equal("Left arrow", Label(panel, KeySlot.Tap2));
        Assert.Equal("Tap 2 is now Left arrow.", panel.StatusLine);
        // Rebinding Tap 2 replaces the middle key alone; the tap keys keep slot order and leave
        // the pause key out.
        Assert.Equal([Key.Space, Key.Left, Key.X], KeyBindings.Current.TapKeys);
    }

    [Fact]
    public void A_key_another_slot_holds_is_refused_with_that_slot_named_and_the_slot_keeps_waiting()
    {
        var panel = Open();
        Click(panel, ControlsPanel.SlotPath(KeySlot.Pause));

        // Z is the default of Tap 2, so offering it to Pause is a conflict.
        Press(Key.Z);

        Assert.Equal("Z is already used for Tap 2.", panel.StatusLine);
        Assert.Equal(KeySlot.Pause, panel.Waiting);
        Assert.Equal(Key.Escape, KeyBindings.Current.PauseKey);

        // There is no second click before this press: P is accepted because the refusal left Pause
        // waiting.
        Press(Key.P);
        Assert.Equal((null, Key.P), (panel.Waiting, KeyBindings.Current.PauseKey));
    }

    [Fact]
    public void Esc_while_a_slot_waits_gives_up_waiting_and_keeps_the_page_and_the_key_and_the_next_Esc_closes_the_page()
    {
        var panel = Open();
        Click(panel, ControlsPanel.SlotPath(KeySlot.Tap1));

        // Esc is also the pause slot's own key, yet while a slot waits it cancels; it is neither
        // bound nor reported as taken.
        Press(Key.Escape);

        Assert.Null(panel.Waiting);
        Assert.True(Panels.IsOpenPanel(nameof(ControlsPanel)));
        Assert.Equal("Space", Label(panel, KeySlot.Tap1));
        Assert.Equal(Key.Space, KeyBindings.Current[KeySlot.Tap1]);

        Press(Key.Escape);
        Assert.False(Panels.IsOpenPanel(nameof(ControlsPanel)));
    }

    [Theory]
    [InlineData(ControlsPanel.ResetButtonPath, true)]
    [InlineData(ControlsPanel.BackButtonPath, false)]
    [InlineData(ControlsPanel.CloseButtonPath, false)]
    public void Reset_brings_back_the_default_keys_and_Back_and_the_cross_close_the_page(string button, bool staysOpen)
    {
        var panel = Open();
        // Tap 1 is moved off its default twice, directly to J and then through the page to K.
        // Reset must therefore give Space, not the previous key J, while closing the page must
        // leave K.
        KeyBindings.Current.TryBind(KeySlot.Tap1, Key.J);
        Click(panel, ControlsPanel.SlotPath(KeySlot.Tap1));
        Press(Key.K);

        Click(panel, button);
        // Gives a closing page a moment to go before the open state is read.
        _bed.RunFor(0.1);

        Assert.Equal(staysOpen, Panels.IsOpenPanel(nameof(ControlsPanel)));
        Assert.Equal(staysOpen ? Key.Space : Key.K, KeyBindings.Current[KeySlot.Tap1]);
        if (staysOpen)
        {
            Assert.Equal("Space", Label(panel, KeySlot.Tap1));
            Assert.Equal("Keys are back to their defaults.", panel.StatusLine);
        }
    }

    [Fact]
    public void The_key_names_and_the_answer_line_follow_a_language_change()
    {
        var panel = Open();
        Click(panel, ControlsPanel.SlotPath(KeySlot.Tap1));
        // The answer line is produced while the language is English, so the later Russian text
        // proves that the line is put together again, with both the slot name and the key name
        // translated.
        Press(Key.Right);

        Assert.True(GameText.Localizer.SetLanguage("ru"));
        Host.Step(Frame);

        Assert.Equal("Стрелка вправо", Label(panel, KeySlot.Tap1));
        Assert.Equal("«Удар 1» теперь Стрелка вправо.", panel.StatusLine);
        // This word belongs to the layout and not to a binding, so it shows that fixed labels
        // follow the change too.
        Assert.Equal("Пауза", panel.panelTransform.Find("bg/keys/pause/name")!.GetComponent<UiText>()!.Content);
    }

    [Fact]
    public void The_fullscreen_box_switches_the_window_keeps_the_choice_and_shows_a_switch_made_with_F11()
    {
        var panel = Open();
        var box = panel.panelTransform.Find(ControlsPanel.FullscreenPath)!.GetComponent<Toggle>()!;
        Assert.False(box.IsOn);

        // The click goes straight to the toggle, without hit testing through the canvas.
        box.OnPointerClick(new PointerEventData());
        Host.Step(Frame);

        Assert.True(Host.Window.IsFullscreen);
        Assert.True(WindowChoices.Current.Fullscreen);

        // The window went back by itself, as F11 does it.
        Host.Window.SetFullscreen(false);
        // Nothing clicked the box this time, so it can turn off only if the page reads the
        // window's state during the frame.
        Host.Step(Frame);
        Assert.False(box.IsOn);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void Every_button_and_word_of_the_page_is_inside_the_window(int width, int height)
    {
        // The size is set before the page opens; the square case checks a shape far from the wide
        // 1280 by 720 one.
        Host.Runtime.ScreenSize = new System.Numerics.Vector2(width, height);
        var panel = Open();
        var canvas = Panels.Root!.GetComponent<Canvas>()!;
        // The fit must come before the bounds are converted, because the loop uses the canvas's
        // scale factor.
        canvas.Fit(Host.Runtime.ScreenSize);
        var window = new RectF(0, 0, width, height);

        var nodes = panel.panelTransform.GetComponentsInChildren<Button>().Select(b => b.Node)
            .Concat(panel.panelTransform.GetComponentsInChildren<UiText>().Select(t => t.Node)).ToList();
        // Guards the loop below, which would pass without checking anything if no nodes were
        // found.
        Assert.True(nodes.Count >= 15, "the page shows its buttons and words");
        foreach (var node in nodes)
        {
            var shown = UiClipping.WorldToScreen(node.Rect!.WorldBounds(), canvas.ScaleFactor, Host.Runtime.ScreenSize);
            // Half a pixel of slack absorbs rounding: in a 1280 wide window a right edge at 1280.5
            // passes and one at 1281 fails.
            Assert.True(shown.X >= -0.5f && shown.Y >= -0.5f && shown.XMax <= width + 0.5f && shown.YMax <= height + 0.5f, $"{node.Name} at {shown} is cut off in a {width}x{height} window");
        }
    }

    // ---------------------------------------------------------------- the words

    private static string Localization => Path.Combine(AuthoredContent.Folder, "Assets/DadevArov/Localization");

    /// <summary>
    /// Codes double as file name prefixes, so "ja" reads ja.controls.json. English is compared with
    /// itself, which still checks for blank terms and its place in the index.
    /// </summary>
    public static TheoryData<string> Languages() => ["en", "zh-Hans", "zh-Hant", "ja", "ko", "es", "pt", "fr", "de", "ru"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_controls_term_with_the_same_placeholders_and_is_in_the_index(string code)
    {
        var file = $"{code}.controls.json";
        var english = Parse("en.controls.json");
        var set = Parse(file);

        Assert.Equal(code, set.Code);
        // Sorting both sides makes file order irrelevant, while a missing term and a surplus one
        // both fail.
        Assert.Equal(english.Terms.Keys.Order(), set.Terms.Keys.Order());
        foreach (var (key, text) in english.Terms)
        {
            Assert.False(string.IsNullOrWhiteSpace(set.Terms[key]), $"{file}: {key} is empty");
            Assert.True(Placeholders(text).SequenceEqual(Placeholders(set.Terms[key])), $"{file}: {key} has other placeholders than English");
        }

        Assert.Contains(file, JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(Localization, "languages.json")))!);
    }

    [Fact]
    public void Every_word_the_page_and_its_keys_use_has_a_term()
    {
        var english = Parse("en.controls.json").Terms;
        var layout = File.ReadAllText(Path.Combine(AuthoredContent.Folder, ControlsPanel.LayoutPath + ".layout.json"));
        // The pattern expects exactly one space after the colon, as the layout file is written.
        // The check for a non-empty result catches a change of formatting that would match
        // nothing.
        var layoutTerms = Regex.Matches(layout, "\"Term\": \"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(layoutTerms);
        string[] codeTerms = ["controls.hint", "controls.listening", "controls.bound", "controls.taken", "controls.reserved", "controls.resetDone", "controls.pressKey", "controls.list.two", "controls.list.three"];

        Assert.All([.. layoutTerms, .. codeTerms, .. KeyBindings.Slots.Select(KeyNames.SlotTerm)], term => Assert.True(english.ContainsKey(term), $"no term {term}"));

        // A key with a word on it that had no term would show its term's key.
        Assert.All(Enum.GetValues<Key>(), key => Assert.NotEqual(KeyNames.TermOf(key), KeyNames.Describe(key)));
    }

    private static TermSet Parse(string file) => TermSet.Parse(File.ReadAllBytes(Path.Combine(Localization, file)), file);

    /// <summary>
    /// Sorted, so a translation may reorder its placeholders: "{1} {0}" equals "{0} {1}". Repeats
    /// count, so using {0} twice where English has it once fails.
    /// </summary>
    private static IEnumerable<string> Placeholders(string text) => Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Order();
}
