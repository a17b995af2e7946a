/*
 * Checks the analytics of the admin side at three levels: the figures computed from stored events,
 * the HTML page drawn from them, and the axis and label arithmetic of the plots. The database
 * tests share s_events, whose lines are chosen so that a wrong filter changes a total. They ingest
 * the events through AdminPageClient and then either query AnalyticsReports directly or fetch the
 * page with a session cookie. The plot tests need no server.
 */
using System.Net;
using System.Text.RegularExpressions;
using Cadence.Services.Admin.Page;
using Cadence.Services.Storage;

namespace Cadence.Services.Tests;

public sealed class AdminPageAnalyticsTests
{
    /// <summary>
    /// With 1 March below, this leaves 28 February without events, so a range can start between the
    /// two active days.
    /// </summary>
    private static readonly DateTimeOffset s_feb27 = new(2026, 2, 27, 9, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset s_mar1 = new(2026, 3, 1, 11, 0, 0, TimeSpan.Zero);

    // Two days of a small game's events, as the game words them, and one day before the default range.
    private static readonly string[] s_events =
    [
        AdminPageClient.Line(s_feb27, "app_open", """{"count":1,"life_first":true,"day_first":true}"""),
        AdminPageClient.Line(s_feb27, "app_open", """{"count":4,"life_first":false,"day_first":true}"""),
        AdminPageClient.Line(s_feb27, "app_open", """{"count":5,"life_first":false,"day_first":false}"""),
        AdminPageClient.Line(s_feb27, "game_start", """{"mode_level":3,"mode_level_difficulty":2}"""),
        AdminPageClient.Line(s_feb27, "game_start", """{"mode_level":3,"mode_level_difficulty":2}"""),
        AdminPageClient.Line(s_feb27, "game_start", """{"mode_level":"3","activity_param1":"1"}"""),
        AdminPageClient.Line(s_feb27, "game_fail", """{"mode_level":3,"_duration":40}"""),
        AdminPageClient.Line(s_feb27, "game_fail", """{"mode_level":3,"_duration":12}"""),
        AdminPageClient.Line(s_feb27, "video_success", """{"video_name":"失败复活","mode_level":3}"""),
        AdminPageClient.Line(s_feb27, "video_success", """{"video_name":"解锁歌曲","mode_level":3}"""),
        AdminPageClient.Line(s_feb27, "game_complete", """{"mode_level":3,"model_level_param3":1}"""),
        AdminPageClient.Line(s_feb27, "game_complete", """{"mode_level":3,"model_level_param3":0}"""),
        AdminPageClient.Line(s_feb27, "ad_impression", """{"ad_platform":"sim","currency":"USD","value":0.0125}"""),
        AdminPageClient.Line(s_feb27, "ad_impression", """{"ad_platform":"sim","currency":"USD","value":0.0025}"""),
        AdminPageClient.Line(s_feb27, "ads_revenue", """{"revenue":0.0125,"adzcode":"reward"}"""),
        AdminPageClient.Line(s_feb27, "ads_revenue", """{"revenue":0.0025,"adzcode":"insert"}"""),
        AdminPageClient.Line(s_mar1, "app_open", """{"count":2,"life_first":false,"day_first":true}"""),
        AdminPageClient.Line(s_mar1, "game_start", """{"mode_level":7}"""),
        AdminPageClient.Line(s_mar1, "game_complete", """{"mode_level":7,"model_level_param3":1}"""),
        AdminPageClient.Line(s_mar1, "ad_impression", """{"ad_platform":"sim","currency":"USD","value":0.5}"""),
        AdminPageClient.Line(s_mar1, "ads_revenue", """{"revenue":0.5,"adzcode":"reward"}"""),
        AdminPageClient.Line(new DateTimeOffset(2026, 1, 30, 23, 59, 0, TimeSpan.Zero), "app_open", """{"day_first":true}"""),
        AdminPageClient.Line(new DateTimeOffset(2026, 1, 30, 23, 59, 0, TimeSpan.Zero), "game_start", """{"mode_level":9}"""),
    ];

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_report_counts_what_the_game_sent_in_the_range(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using var page = new AdminPageClient(server);
        // Splitting after the tenth line puts the starts and failures of song 3 in one batch and
        // its completions and ads in another, so the report has to add up across batches.
        await page.IngestAsync(s_events[..10]);
        await page.IngestAsync(s_events[10..]);
        var database = ServiceDatabase.Open(server.Storage.Options());
        await using var source = database.Source;
        var reports = new AnalyticsReports(source, database.Dialect);

        var report = await reports.ActivityAsync(ServicesServer.ProjectId, new DateOnly(2026, 1, 31), new DateOnly(2026, 3, 1), CancellationToken.None);

        // Both ends of the range count: one day of January, 28 of February and one of March. Days
        // without events are listed too.
        Assert.Equal(30, report.Days.Count);
        // 27 February has three app_open events, but only the two with day_first true count as
        // players.
        Assert.Equal(
            [(new DateOnly(2026, 2, 27), 2L, 2L), (new DateOnly(2026, 3, 1), 1L, 1L)],
            report.Days.Where(d => d.Players + d.AdImpressions > 0).Select(d => (d.Day, d.Players, d.AdImpressions)));
        // 0.0125 + 0.0025 = 0.015. The same amounts arrive as ad_impression and as ads_revenue, so
        // adding up both kinds would give 0.03.
        Assert.Equal(0.015, report.Days.Single(d => d.Day.Day == 27).AdRevenue, 9);
        // Song 3 has three starts, one of them sending its level as the text "3"; one completion,
        // since the event with model_level_param3 at 0 is left out; two failures; and one revival,
        // since only one of its two videos is a revive.
        Assert.Equal([new SongActivity("3", 3, 1, 2, 1), new SongActivity("7", 1, 1, 0, 0)], report.Songs);
        // One revival over two failures is 0.5. Song 7 has no failures to divide by, so its rate
        // is null and not zero.
        Assert.Equal((0.5, null), (report.Songs[0].ReviveRate, report.Songs[1].ReviveRate));
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_page_draws_the_report_of_the_last_30_days_with_its_labels(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using var page = new AdminPageClient(server);
        await page.IngestAsync(s_events);
        var cookie = await page.SessionAsync();

        var (status, html) = await page.GetAsync(AdminPageClient.ProjectPath("analytics"), cookie);

        Assert.Equal(HttpStatusCode.OK, status);
        // The default range starts on 31 January, 30 days counted up to and including 1 March.
        Assert.Contains("value=\"2026-01-31\"", html, StringComparison.Ordinal);
        Assert.Equal(5, Regex.Count(html, "<svg "));
        Assert.All(
            ["Song 3 · Started: 3", "Song 3 · Completed: 1", "Song 3 · Failed: 2", "Song 7 · Started: 1", "02-27 · Players: 2", "03-01 · Impressions: 1", "02-27 · Revenue (USD): $0.015", ">$0.5</text>"],
            label => Assert.Contains(label, html, StringComparison.Ordinal));
        // Song 9 was started at 23:59 on 30 January, one minute before the range opens.
        Assert.DoesNotContain("Song 9", html, StringComparison.Ordinal);

        // Every day of the range is a point of the players' line, those without players at zero.
        var players = Regex.Matches(html, "<title>([0-9-]+) · Players: ([0-9]+)</title>").Select(m => m.Groups[2].Value).ToList();
        Assert.Equal(30, players.Count);
        Assert.Equal(28, players.Count(p => p == "0"));
    }

    /// <summary>
    /// Each row is a query, a text that must appear and one that must not. The second row gives its
    /// dates in reverse and still has to show 27 February; its last text matches nothing, so only
    /// the first check matters there. The third range holds no events and gets a message in place
    /// of plots.
    /// </summary>
    public static TheoryData<string, string, string> Ranges => new()
    {
        { "?from=2026-02-28&to=2026-03-01", "Song 7 · Started: 1", "Song 3" },
        { "?from=2026-03-01&to=2026-02-27", "Song 3 · Started: 3", "no-such-label" },
        { "?from=2025-12-01&to=2025-12-31", "No data yet for 2025-12-01 to 2025-12-31", "<svg" },
    };

    [Theory]
    [OnSqlite(nameof(Ranges))]
    [OnPostgres(nameof(Ranges))]
    public async Task A_chosen_range_shows_only_its_days(StorageKind storage, string query, string shown, string absent)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using var page = new AdminPageClient(server);
        await page.IngestAsync(s_events);
        var cookie = await page.SessionAsync();

        var (_, html) = await page.GetAsync(AdminPageClient.ProjectPath("analytics" + query), cookie);

        Assert.Contains(shown, html, StringComparison.Ordinal);
        Assert.DoesNotContain(absent, html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_project_without_events_says_no_data_yet_and_draws_no_plot()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        var cookie = await page.SessionAsync();

        var (status, html) = await page.GetAsync(AdminPageClient.ProjectPath("analytics"), cookie);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("No data yet", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<svg", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// The top is a multiple of the step that reaches the largest value: 23 with step 5 gives 25,
    /// 1234 with step 500 gives 1500, and 0.5 is its own top. Whole counts keep a step of at least
    /// 1, and a largest value of 0 still gets an axis up to 5.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 5)]
    [InlineData(2, true, 1, 2)]
    [InlineData(7, true, 2, 8)]
    [InlineData(23, true, 5, 25)]
    [InlineData(1234, true, 500, 1500)]
    [InlineData(0.37, false, 0.1, 0.4)]
    [InlineData(0.5, false, 0.1, 0.5)]
    [InlineData(0.015, false, 0.005, 0.015)]
    public void Axes_run_from_zero_in_round_steps_just_past_the_largest_value(double max, bool whole, double step, double top)
    {
        var scale = NiceScale.For(max, whole);

        // Rounding to nine decimals removes binary noise from products such as 3 * 0.1.
        Assert.Equal((step, top), (Math.Round(scale.Step, 9), Math.Round(scale.Top, 9)));
    }

    /// <summary>
    /// The step decides the decimals, not the value: a step of 0.005 needs three, hence $0.015. For
    /// percentages the step is scaled first, so 0.2 is 20 points and needs none, while 0.001 is a
    /// tenth of a point and needs one.
    /// </summary>
    [Theory]
    [InlineData(1500, 500, PlotUnit.Count, "1,500")]
    [InlineData(0.3, 0.1, PlotUnit.Money, "$0.3")]
    [InlineData(0.015, 0.005, PlotUnit.Money, "$0.015")]
    [InlineData(0.4, 0.2, PlotUnit.Percent, "40%")]
    [InlineData(0.125, 0.001, PlotUnit.Percent, "12.5%")]
    public void Tick_labels_have_as_many_decimals_as_their_step(double value, double step, PlotUnit unit, string text) =>
        Assert.Equal(text, SvgPlot.Format(value, step, unit));

    [Theory]
    [InlineData(7)]
    [InlineData(30)]
    [InlineData(366)]
    public void Day_labels_never_overlap_however_long_the_range(int days)
    {
        var labels = Enumerable.Range(0, days).Select(i => new DateOnly(2026, 1, 1).AddDays(i).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var plot = new PlotData("t", PlotKind.Lines, PlotUnit.Count, labels, [new PlotSeries("s", "#000", [.. labels.Select((_, i) => (double)i)])]);

        var xs = Regex.Matches(SvgPlot.Render(plot), "<text class=\"category\" x=\"([0-9.]+)\"").Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();

        // Seven days must all be labelled; longer ranges may skip labels but keep at least eight.
        Assert.InRange(xs.Count, Math.Min(days, 8), days);
        // Pairs each label with the next. They must lie at least 74 units apart, 7.4 for each of
        // the ten characters of a yyyy-MM-dd date.
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 10 * 7.4, $"labels {pair.First} and {pair.Second} overlap"));
    }
}
