/*
 * Feeds made-up timing errors into a breakdown and checks what the result page writes from it. Run
 * turns a list of errors in milliseconds into judged taps and misses, Page builds the real layout
 * without opening a panel, and TextAt reads a label by its path in that layout. The last tests go
 * through the opened panels instead: the result screen shows the shared breakdown of the current
 * level, so that has to be filled before opening, and the settings panel writes the shared choice
 * for the error bar.
 */
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Screens;

/// <summary>The result screen's breakdown page on its shipped layout and words: the numbers it writes and when it hints at calibrating.</summary>
public sealed class ResultBreakdownTests : IDisposable
{
    private readonly SettingsTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static (Node Root, ResultBreakdownView View) Page()
    {
        var root = Loader.Instantiate(EndRankPanel.LayoutPath, null)!;
        return (root, ResultBreakdownView.Bind(root)!);
    }

    private static string TextAt(ResultBreakdownView view, string path) => view.Root.Find(path)!.GetComponent<Text>()!.Content;

    private static TimingBreakdown Run(params float[] errors)
    {
        var breakdown = new TimingBreakdown();
        breakdown.Reset(GradeWindows.Standard);
        var combo = 0;
        foreach (var error in errors)
        {
            // NaN stands for a note that was not hit: it is counted as a miss, breaks the combo
            // and adds no error to the mean.
            if (float.IsNaN(error))
            {
                breakdown.Miss();
                combo = 0;
                continue;
            }

            // The grade is judged by distance, so the milliseconds are turned into units of travel
            // with the sign reversed: a late tap has a positive error but a negative distance. The
            // combo handed on below already includes the tap itself.
            var grade = HitWindows.LevelOf(-error * NoteSpeed.UnitsPerSecond / 1000f);
            breakdown.Tap(new TapJudgement(grade, error), ++combo);
        }

        return breakdown;
    }

    [Fact]
    public void The_page_writes_counts_accuracy_combo_mean_spread_and_one_bar_per_filled_bin()
    {
        var (_, view) = Page();
        view.Show(Run(10f, -30f, 60f, float.NaN, -100f, 10f));

        Assert.Equal(["2", "1", "1", "1", "1"], ResultBreakdownView.CountPaths.Select(p => TextAt(view, p)));
        // (4 + 3 + 2 + 1 + 0 + 4) / (4 × 6)
        Assert.Equal("58.3%", TextAt(view, ResultBreakdownView.AccuracyPath));
        // Three taps come before the miss and two after it, so the longest run is 3.
        Assert.Equal("3", TextAt(view, ResultBreakdownView.MaxComboPath));
        // Only the five taps count: (10 - 30 + 60 - 100 + 10) / 5 = -10.
        Assert.Equal("-10.0 ms", TextAt(view, ResultBreakdownView.MeanPath));
        // The spread is the standard deviation over all five taps: the squared distances from -10
        // add up to 14200, a fifth of that is 2840, and its root is 53.3.
        Assert.Equal("53.3 ms", TextAt(view, ResultBreakdownView.SpreadPath));

        // Bins 0 (−100), 4 (−30), 5 (10 twice, the fullest) and 8 (60).
        var shown = view.Bars.Select((bar, i) => (i, bar.Node.ActiveSelf, bar.RectTransform.AnchorMax.Y)).Where(b => b.ActiveSelf).ToList();
        // Bars are scaled to the fullest bin, so two taps reach 1 and a single tap reaches 0.5.
        Assert.Equal([(0, true, 0.5f), (4, true, 0.5f), (5, true, 1f), (8, true, 0.5f)], shown);
    }

    [Theory]
    [InlineData(-16f, true, "You tap 16 ms early on average. Calibrate to fix it!")]
    [InlineData(-15f, false, null)]
    [InlineData(15f, false, null)]
    [InlineData(15.5f, true, "You tap 16 ms late on average. Calibrate to fix it!")]
    [InlineData(30f, true, "You tap 30 ms late on average. Calibrate to fix it!")]
    public void The_hint_shows_only_past_15_ms_and_says_which_way(float meanMs, bool shown, string? words)
    {
        var (_, view) = Page();
        // Equal taps make the mean exactly the tested value. The limit itself gives no hint, so 15
        // stays quiet while 15.5 passes it and is written rounded as 16.
        view.Show(Run(meanMs, meanMs, meanMs, meanMs, meanMs, meanMs));

        Assert.Equal(shown, view.Hint!.ActiveSelf);
        Assert.Equal(!shown, view.OnBeat!.ActiveSelf);
        if (words is not null)
        {
            Assert.Equal(words, TextAt(view, ResultBreakdownView.HintLabelPath));
        }
    }

    [Fact]
    public void Too_few_taps_give_neither_the_hint_nor_the_praise()
    {
        var (_, view) = Page();
        // A mean of -40 is far past the limit, so it is the count of four taps that holds both
        // messages back.
        view.Show(Run(-40f, -40f, -40f, -40f));

        Assert.Equal((false, false), (view.Hint!.ActiveSelf, view.OnBeat!.ActiveSelf));
    }

    [Fact]
    public void The_result_screen_swaps_in_the_breakdown_of_the_last_run_and_its_button_follows_the_language()
    {
        LevelTiming.Current.Reset(GradeWindows.Standard);
        LevelTiming.Current.Tap(new TapJudgement(HitWindows.Great, 25f), 1);
        var screen = SettingsTestBed.Panels.Open<EndRankPanel>(1)!;
        _bed.RunFor(EndRankPanel.ButtonsHiddenSeconds + 0.1f);
        var button = screen.panelTransform.Find(EndRankPanel.PageButtonPath)!;
        var label = screen.panelTransform.Find(EndRankPanel.PageLabelPath)!.GetComponent<Text>()!;

        Assert.True(button.ActiveSelf);
        Assert.False(screen.IsBreakdownShown);
        Assert.Equal("Details", label.Content);

        screen.OnPageBtnClick();
        Assert.True(screen.IsBreakdownShown);
        Assert.Equal(("Leaderboard", "1"), (label.Content, TextAt(screen.Breakdown!, "great/value")));

        SettingsTestBed.Languages.ChangeLanguage(SettingsTestBed.Languages.languageList.IndexOf("German"));
        // The label changes while the page is open, without a new press or a reopened screen.
        Assert.Equal("Rangliste", label.Content);

        screen.OnPageBtnClick();
        Assert.False(screen.IsBreakdownShown);
    }

    [Fact]
    public void In_Russian_the_numbers_keep_their_form_and_the_words_change()
    {
        SettingsTestBed.Languages.ChangeLanguage(SettingsTestBed.Languages.languageList.IndexOf("Russian"));
        var (_, view) = Page();
        view.Show(Run(-40f, -40f, -40f, -40f, -40f));

        // The decimal point stays a point, although Russian number formatting would use a comma;
        // only the unit is translated.
        Assert.Equal("-40.0 мс", TextAt(view, ResultBreakdownView.MeanPath));
        // An error of -40 earns 3 of 4 points, so five of them give 15 / 20.
        Assert.Equal("75.0%", TextAt(view, ResultBreakdownView.AccuracyPath));
        Assert.Equal("В среднем ты жмёшь на 40 мс раньше. Откалибруй задержку!", TextAt(view, ResultBreakdownView.HintLabelPath));
        // The fixed labels are checked only after the page has been made active and a frame has
        // run, unlike the values, which Show writes directly.
        view.Root.SetActive(true);
        _bed.Host.Step(SettingsTestBed.Frame);
        Assert.Equal("Идеально", view.Root.Find("perfect/label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_settings_switch_starts_on_turns_the_bar_off_and_back_and_opens_showing_the_kept_choice()
    {
        var panel = _bed.OpenSettings();
        var toggle = panel.hitErrorToggle!;
        Assert.True(toggle.IsOn);

        toggle.OnPointerClick(new Engine.UI.Events.PointerEventData());
        Assert.False(HitErrorBarChoice.Current.Shown);
        SettingsTestBed.Panels.Close(nameof(SetPanel));
        _bed.RunFor(0.5f);

        // The panel is opened afresh, so the switch has to take its position from the kept choice.
        Assert.False(_bed.OpenSettings().hitErrorToggle!.IsOn);
        // Compares the exact type, so a class derived from Toggle would not pass.
        Assert.Equal(typeof(Toggle), toggle.GetType());
    }
}
