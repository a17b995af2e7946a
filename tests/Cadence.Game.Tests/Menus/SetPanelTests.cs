/*
 * Drives the settings window through taps, keys and simulated time, and checks what it changes in
 * the audio, language and save managers. Each test opens the window on a SettingsTestBed, acts
 * through SettingsTestBed.Tap and runs the clock with RunFor or Step. The managers are reached
 * through static accessors, so values set before OpenSettings are what the window shows when it
 * opens. Timed tests look a few frames before and after the expected end, which leaves room for
 * the frame in which an animation finishes.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.UI;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>The settings window as authored: its controls, its language list and its ways out.</summary>
public sealed class SetPanelTests : IDisposable
{
    private const float Frame = SettingsTestBed.Frame;
    private readonly SettingsTestBed _bed = new("en-US");

    public void Dispose() => _bed.Dispose();

    private static AudioManager Audio => AudioManager.Instance;

    private static PanelController Panels => SettingsTestBed.Panels;

    private static CommonManager Languages => SettingsTestBed.Languages;

    private static bool IsOpen => Panels.IsOpenPanel(nameof(SetPanel));

    /// <summary>
    /// The language list folds by scaling: 0 is folded away, 1 is fully open, and values between
    /// mean that the animation is running.
    /// </summary>
    private static float ListScale(SetPanel panel) => panel.languageView!.Node.LocalScale.X;

    /// <summary>
    /// Both faces are read together, so a switch showing both or neither would fail as well.
    /// </summary>
    private static (bool Off, bool On) Faces(SetPanel panel) => (panel.offNode!.ActiveSelf, panel.onNode!.ActiveSelf);

    /// <summary>
    /// Gives the indices of the rows with a visible mark, so comparing it with a one-element list
    /// also proves that no second row is marked.
    /// </summary>
    private static IEnumerable<int> Marked(SetPanel panel) =>
        panel.LanguageItems.Where(i => i.chooseNode!.ActiveSelf).Select(i => i.index);

    private static string Title(SetPanel panel) => panel.panelTransform.Find("bg/title/label")!.GetComponent<Text>()!.Content;

    [Fact]
    public void The_window_opens_on_the_window_layer_with_the_volumes_and_the_delay_and_its_list_folded_away()
    {
        // The volume and the delay are set before the window opens, because the test is about the
        // window reading them as it opens.
        Audio.SetCategoryVolume(SetPanel.MusicCategory, 0.6f);
        GameMainManager.Instance.DelayTime = 30;
        // Log entries from starting the game are skipped, so only errors logged while the window
        // opens can fail the test.
        var logged = _bed.Game.Logs.Entries.Count;
        var panel = _bed.OpenSettings();

        Assert.Same(Panels.Layers[PanelOrder.CanvasWindows], panel.panelTransform.Parent);
        Assert.Equal(CacheType.RealTime, panel.cacheType);
        Assert.Equal(0.6f, panel.musicSlider!.Value);
        Assert.Equal("30ms", panel.delayNum!.Content);
        Assert.Equal(0f, ListScale(panel));
        Assert.Equal("English", panel.panelTransform.Find(SetPanel.LanguageNamePath)!.GetComponent<Text>()!.Content);
        Assert.DoesNotContain(_bed.Game.Logs.Entries.Skip(logged), e => e.Type >= Engine.Diagnostics.LogType.Error);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void Moving_the_slider_sets_the_music_volume_at_once(float value)
    {
        // Starts at 0.5, which is none of the tested values, so the slider always has a real
        // change to pass on.
        Audio.SetCategoryVolume(SetPanel.MusicCategory, 0.5f);
        var panel = _bed.OpenSettings();

        panel.musicSlider!.Value = value;

        Assert.Equal(value, Audio.GetCategoryVolume(SetPanel.MusicCategory));
    }

    /// <summary>
    /// The volume before the tap does not come back: from 0.3 the switch goes to 0 and then to 1.
    /// Anything above 0 shows the "on" face.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void The_sound_switch_turns_sounds_off_and_fully_on_and_a_reopened_window_shows_the_face_that_holds(float before)
    {
        Audio.SetCategoryVolume(SetPanel.SoundCategory, before);
        var panel = _bed.OpenSettings();
        Assert.Equal((false, true), Faces(panel));

        SettingsTestBed.Tap(panel, SetPanel.SoundBtnPath);
        Assert.Equal(0f, Audio.GetCategoryVolume(SetPanel.SoundCategory));
        Assert.Equal((true, false), Faces(panel));

        Panels.Close(nameof(SetPanel));
        // The frame lets the closing finish, so that the next opening builds a new window. Its
        // face must then come from the stored volume, not from the old window's state.
        _bed.Host.Step(Frame);
        var again = _bed.OpenSettings();
        Assert.NotSame(panel, again);
        Assert.Equal((true, false), Faces(again));

        SettingsTestBed.Tap(again, SetPanel.SoundBtnPath);
        Assert.Equal(1f, Audio.GetCategoryVolume(SetPanel.SoundCategory));
        Assert.Equal((false, true), Faces(again));
    }

    /// <summary>
    /// Zero and positive delays are shown without a sign and negative ones with a minus. The 25
    /// presses show that the delay can go at least as far as -250.
    /// </summary>
    [Theory]
    [InlineData(SetPanel.DelayMinusPath, 2, "-20ms", -20)]
    [InlineData(SetPanel.DelayPlusPath, 3, "30ms", 30)]
    [InlineData(SetPanel.DelayMinusPath, 25, "-250ms", -250)]
    public void Each_delay_press_moves_the_delay_by_ten_shows_it_with_its_sign_and_saves_it(string button, int presses, string shown, int saved)
    {
        var panel = _bed.OpenSettings();
        Assert.Equal("0ms", panel.delayNum!.Content);

        for (var i = 0; i < presses; i++)
        {
            SettingsTestBed.Tap(panel, button);
        }

        Assert.Equal(shown, panel.delayNum.Content);
        // Read back from the saved data with 0 as the fallback, so the expected values can come
        // only from a save made by the presses.
        Assert.Equal(saved, LocalDataManager.Instance.ReadGlobleData(GameSaveClass.SaveDelayTime, 0));
    }

    [Fact]
    public void The_list_holds_one_row_per_distinct_language_in_table_order_stacked_eighty_apart()
    {
        var panel = _bed.OpenSettings();
        var rows = panel.LanguageItems;

        Assert.Equal(Languages.languageNameList, rows.Select(r => r.nameText!.Content));
        Assert.Equal(Languages.languageNameList, rows.Select(r => r.chooseNameText!.Content));
        // A row's index is its place in the language table, which lets other tests use an index
        // into languageList to pick a row.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.index));
        // Exactly one entry may carry this name; a repeated one would give the list a second row
        // for the same language.
        Assert.Single(Languages.languageList, "Chinese (Simplified)");
        Assert.Equal(41, rows.Count);
        Assert.Equal(new Vector2(0, -80 * 5), rows[5].Node.Rect!.AnchoredPosition);
    }

    [Fact]
    public void The_list_opens_over_three_tenths_of_a_second_and_then_scrolls_back_to_its_start()
    {
        var panel = _bed.OpenSettings();
        var content = panel.languageView!.Content!;
        var start = content.AnchoredPosition;
        // The list is scrolled away from its start first, otherwise the reset after the opening
        // could not be seen.
        content.AnchoredPosition = start + new Vector2(0, 900);

        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        // Two frames before the end the list must be well on its way but not yet at full size. The
        // three frames after that go one frame past the end.
        _bed.RunFor(SetPanel.ListOpenSeconds - (2 * Frame));
        Assert.InRange(ListScale(panel), 0.5f, 0.999f);

        _bed.RunFor(3 * Frame);
        Assert.Equal(1f, ListScale(panel));
        Assert.Equal(start, content.AnchoredPosition);
        Assert.True(panel.IsLanguageListOpen);
    }

    [Fact]
    public void Choosing_a_language_folds_the_list_away_over_two_tenths_changes_the_words_at_once_and_the_mark_moves_on_the_next_opening()
    {
        var panel = _bed.OpenSettings();
        var english = Languages.languageIndex;
        var japanese = Languages.languageList.IndexOf("Japanese");
        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        _bed.RunFor(SetPanel.ListOpenSeconds + Frame);
        Assert.Equal([english], Marked(panel));

        SettingsTestBed.Tap(panel.LanguageItems[japanese]);

        // Title, language name and saved language are read before any time passes, so they must
        // change with the tap and not wait for the fold to end.
        Assert.Equal("設定", Title(panel));
        Assert.Equal("日本語", panel.panelTransform.Find(SetPanel.LanguageNamePath)!.GetComponent<Text>()!.Content);
        Assert.Equal(japanese, SettingsTestBed.SavedLanguage);
        _bed.RunFor(SetPanel.ListCloseSeconds - (2 * Frame));
        Assert.InRange(ListScale(panel), 0.001f, 0.5f);
        _bed.RunFor(3 * Frame);
        Assert.Equal(0f, ListScale(panel));
        // The mark is left alone while the list folds away and is set anew by the next opening, so
        // the old row is still marked here.
        Assert.Equal([english], Marked(panel));

        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        Assert.Equal([japanese], Marked(panel));
    }

    [Fact]
    public void Opening_the_list_again_while_it_folds_away_stops_the_fold_and_opens_it()
    {
        var panel = _bed.OpenSettings();
        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        _bed.RunFor(SetPanel.ListOpenSeconds + Frame);
        SettingsTestBed.Tap(panel.LanguageItems[3]);
        _bed.RunFor(SetPanel.ListCloseSeconds / 2);

        // Half of the fold is still to come at this tap. Left running, it would end within the
        // following run and pull the scale back towards 0.
        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        _bed.RunFor(SetPanel.ListOpenSeconds + Frame);

        Assert.Equal(1f, ListScale(panel));
    }

    [Fact]
    public void Closing_plays_the_closing_animation_and_the_window_goes_four_tenths_of_a_second_later()
    {
        var panel = _bed.OpenSettings();

        SettingsTestBed.Tap(panel, SetPanel.CloseBtnPath);
        // The second tap comes while the window is already closing and must neither break the
        // closing nor put it off.
        SettingsTestBed.Tap(panel, SetPanel.CloseBtnPath);
        _bed.Host.Step(Frame);
        Assert.True(panel.panelAnim!.GetCurrentStateInfo().IsName(SetPanel.CloseState));
        // With the frame stepped above, this stops two frames short of the closing time, and the
        // four frames below go two past it.
        _bed.RunFor(SetPanel.CloseSeconds - (3 * Frame));
        Assert.True(IsOpen);

        _bed.RunFor(4 * Frame);
        Assert.False(IsOpen);
        Assert.True(panel.IsDestroying || panel.IsDestroyed);
    }

    [Fact]
    public void Esc_folds_an_open_list_away_first_keeping_the_language_and_then_closes_the_window()
    {
        var panel = _bed.OpenSettings();
        var language = Languages.languageIndex;
        SettingsTestBed.Tap(panel, SetPanel.LanguageBtnPath);
        _bed.RunFor(SetPanel.ListOpenSeconds + Frame);

        _bed.Host.PressKey(Key.Escape);
        _bed.RunFor(SetPanel.ListCloseSeconds + Frame);
        Assert.Equal(0f, ListScale(panel));
        Assert.True(IsOpen);
        // Leaving the list with Esc is a cancel: the list folds away as after a choice, but the
        // language stays as it was.
        Assert.Equal(language, Languages.languageIndex);

        _bed.Host.PressKey(Key.Escape);
        _bed.RunFor(SetPanel.CloseSeconds + Frame);
        Assert.False(IsOpen);
    }

    [Fact]
    public void A_closed_window_no_longer_hears_rows_being_chosen()
    {
        var panel = _bed.OpenSettings();
        var language = Languages.languageIndex;
        Panels.Close(nameof(SetPanel));
        _bed.Host.Step(Frame);

        // Sends the event that a tapped row would send, with no row involved. With the window
        // closed, nothing may turn it into a language change.
        EventCenter.Broadcast(GameEvent.LanguageClick, 3);

        Assert.Equal(language, Languages.languageIndex);
    }

    [Fact]
    public void Feedback_opens_the_form_over_everything_and_leaves_the_window_open()
    {
        var panel = _bed.OpenSettings();
        var logged = _bed.Game.Logs.Entries.Count;

        SettingsTestBed.Tap(panel, SetPanel.FeedBtnPath);
        _bed.Host.Step(Frame);

        var tips = Panels.Layers[PanelOrder.CanvasTips];
        // The form is looked for by its component under the tips layer, because it is not
        // registered with the panel controller and IsOpenPanel does not know it.
        Assert.Single(tips.GetComponentsInChildren<FeedBackPanel>());
        Assert.DoesNotContain(_bed.Game.Logs.Entries.Skip(logged), e => e.Type >= Engine.Diagnostics.LogType.Error);
        Assert.True(IsOpen);
    }

    [Fact]
    public void Controls_opens_the_second_page_over_the_window()
    {
        // The layout has to be registered under the panel's path before the button is tapped, as
        // opening the panel loads it from there.
        _bed.Memory.Layouts[ControlsPanel.LayoutPath] = new CodeLayout(nameof(ControlsPanel));
        var panel = _bed.OpenSettings();

        SettingsTestBed.Tap(panel, SetPanel.ControlsBtnPath);

        Assert.True(Panels.IsOpenPanel(nameof(ControlsPanel)));
        Assert.True(IsOpen);
    }

    [Fact]
    public void Calibrate_opens_the_calibration_over_the_window_which_shows_the_delay_it_applied_once_it_closes()
    {
        _bed.Memory.Layouts[CalibrationPanel.LayoutPath] = new CodeLayout(nameof(CalibrationPanel));
        var panel = _bed.OpenSettings();

        SettingsTestBed.Tap(panel, SetPanel.CalibrateBtnPath);
        Assert.True(Panels.IsOpenPanel(nameof(CalibrationPanel)));
        Assert.True(IsOpen);

        // Sets the delay directly in place of a real calibration. The label is checked right after
        // the close with no frame between, so the closing itself has to refresh it.
        GameMainManager.Instance.DelayTime = 40;
        Panels.Close(nameof(CalibrationPanel));

        Assert.Equal("40ms", panel.delayNum!.Content);
    }
}
