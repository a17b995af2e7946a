/*
 * Answers the analytics route of a project with an HTML page of SVG plots. Show turns the query's
 * two dates into a range, asks IAnalyticsReports for the activity in it, and prints the range
 * form, a line of totals and the plots. Plots only decides what to draw and with which labels;
 * SvgPlot does the drawing. Range and Plots depend on nothing but their arguments, the current
 * time included.
 */
using System.Globalization;
using System.Text;
using Cadence.Services.Storage;

namespace Cadence.Services.Admin.Page;

/// <summary>The analytics of a date range (the last 30 UTC days unless asked otherwise) as plots drawn by the server.</summary>
public static class AnalyticsPage
{
    /// <summary>
    /// Counts both end days, which is why Range goes back one day less than this.
    /// </summary>
    public const int DefaultDays = 30;

    private const string Purple = "#5b3fa0";
    private const string Teal = "#1f9e89";
    private const string Orange = "#e8743b";
    private const string Red = "#c0392b";

    public static void Map(RouteGroupBuilder project)
    {
        ArgumentNullException.ThrowIfNull(project);
        project.MapGet("/analytics", Show);
    }

    /// <summary>The range asked for: a day that is missing or not a date falls back to the default.</summary>
    public static (DateOnly From, DateOnly To) Range(string? from, string? to, DateTimeOffset now)
    {
        // With no dates on 31 March the end is 31 March and the start 29 days earlier, 2 March: 30
        // days in all. A missing start is counted back from the end asked for, not from today.
        var end = Date(to) ?? DateOnly.FromDateTime(now.UtcDateTime);
        var start = Date(from) ?? end.AddDays(-(DefaultDays - 1));
        // Dates given in the wrong order are swapped, so the report gets a start that is not after
        // its end.
        return start <= end ? (start, end) : (end, start);
    }

    /// <summary>The plots of a report, in the page's order; null where there is nothing to draw.</summary>
    public static IReadOnlyList<(string Heading, string Note, PlotData? Plot, string Empty)> Plots(ActivityReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        // The year is shown only when the range crosses into another one: 20 December to 5 January
        // gives labels like "2024-12-20", while a range inside one year gives "12-20". Labels and
        // values come from the same list in the same order, so equal positions mean the same day.
        var days = report.Days.Select(d => d.Day.ToString(report.Days.Count > 0 && report.From.Year != report.To.Year ? "yyyy-MM-dd" : "MM-dd", CultureInfo.InvariantCulture)).ToList();
        var songs = report.Songs.Select(s => "Song " + s.Song).ToList();
        // The revive rate is counted per fail and is nullable, and the plot below reads its Value.
        // Songs without a fail are therefore left out, from the labels as well as from the series.
        var failed = report.Songs.Where(s => s.Failed > 0).ToList();
        // Days that are present but hold only zeros count as nothing to draw: the plot is null and
        // the page prints the entry's last text in its place.
        return
        [
            ("Daily players", "Devices that started the game that day (each device's first start of its day).",
                report.Days.Any(d => d.Players > 0)
                    ? new PlotData("Daily players", PlotKind.Lines, PlotUnit.Count, days, [new PlotSeries("Players", Purple, [.. report.Days.Select(d => (double)d.Players)])])
                    : null,
                "No players in these days."),
            ("Levels per song", "Started, played to the end, and failed (a fail can be revived and still end well).",
                songs.Count > 0
                    ? new PlotData("Levels per song", PlotKind.Bars, PlotUnit.Count, songs,
                    [
                        new PlotSeries("Started", Purple, [.. report.Songs.Select(s => (double)s.Started)]),
                        new PlotSeries("Completed", Teal, [.. report.Songs.Select(s => (double)s.Completed)]),
                        new PlotSeries("Failed", Red, [.. report.Songs.Select(s => (double)s.Failed)]),
                    ])
                    : null,
                "No levels played in these days."),
            ("Revive rate per song", "Revive videos watched to the end, per fail.",
                failed.Count > 0
                    ? new PlotData("Revive rate per song", PlotKind.Bars, PlotUnit.Percent, [.. failed.Select(s => "Song " + s.Song)],
                        [new PlotSeries("Revives per fail", Orange, [.. failed.Select(s => s.ReviveRate!.Value)])])
                    : null,
                "No fails in these days."),
            ("Ad impressions per day", "Ads shown, of every kind.",
                report.Days.Any(d => d.AdImpressions > 0)
                    ? new PlotData("Ad impressions per day", PlotKind.Bars, PlotUnit.Count, days, [new PlotSeries("Impressions", Teal, [.. report.Days.Select(d => (double)d.AdImpressions)])])
                    : null,
                "No ads shown in these days."),
            ("Ad revenue per day", "What the ad network reported for the impressions, in USD.",
                report.Days.Any(d => d.AdRevenue > 0)
                    ? new PlotData("Ad revenue per day", PlotKind.Lines, PlotUnit.Money, days, [new PlotSeries("Revenue (USD)", Purple, [.. report.Days.Select(d => d.AdRevenue)])])
                    : null,
                "No ad revenue in these days."),
        ];
    }

    /// <summary>
    /// The project comes from the route, from and to from the query string. The dates are taken as
    /// text so that a malformed one reaches Range, which replaces it with a default.
    /// </summary>
    private static async Task<IResult> Show(HttpContext context, string projectId, string? from, string? to, IAnalyticsReports reports, ProjectNames names, TimeProvider clock, CancellationToken cancellation)
    {
        var signed = AdminPage.SignedOf(context);
        var (start, end) = Range(from, to, clock.GetUtcNow());
        var report = await reports.ActivityAsync(projectId, start, end, cancellation);
        var html = new StringBuilder();
        html.Append("<h1>Analytics · ").Append(Html.E(names.NameOf(projectId))).Append("</h1>");
        // The inputs are filled from the report's own From and To, not from the range asked for,
        // so the form names the days the figures belong to. Their names must match the handler's
        // from and to parameters.
        html.Append("<form class=\"inline box\" method=\"get\" action=\"").Append(Html.E(AdminPaths.Section(projectId, "analytics"))).Append("\">")
            .Append("<label for=\"from\">From</label><input type=\"date\" id=\"from\" name=\"from\" value=\"").Append(Iso(report.From)).Append("\">")
            .Append("<label for=\"to\">to</label><input type=\"date\" id=\"to\" name=\"to\" value=\"").Append(Iso(report.To)).Append("\">")
            .Append("<button type=\"submit\">Show</button><span class=\"note\">UTC days, both included; at most ")
            .Append(AnalyticsReports.MaxDays.ToString(CultureInfo.InvariantCulture)).Append(" days.</span></form>");
        // An empty report gets one message instead of a row of empty plots.
        if (report.IsEmpty)
        {
            html.Append("<div class=\"nodata\">No data yet for ").Append(Iso(report.From)).Append(" to ").Append(Iso(report.To)).Append(".</div>");
        }
        else
        {
            html.Append("<p>").Append(Summary(report)).Append("</p>");
            foreach (var (heading, note, plot, empty) in Plots(report))
            {
                html.Append("<h2>").Append(Html.E(heading)).Append(" <span class=\"note\">").Append(Html.E(note)).Append("</span></h2>");
                // The rendered plot is markup and goes in as it is; the texts around it are
                // escaped.
                html.Append(plot is null ? "<div class=\"nodata\">" + Html.E(empty) + "</div>" : "<div class=\"plot\">" + SvgPlot.Render(plot) + "</div>");
            }
        }

        return Html.Page("Analytics", html.ToString(), new PageFrame(projectId, "analytics", names.All.Count, signed.FormToken));
    }

    /// <summary>
    /// Players are added up day by day, so a device that played on three days counts as three
    /// player-days. The invariant culture keeps the figures alike on every server: 1234.5 is
    /// written as 1,234.50.
    /// </summary>
    private static string Summary(ActivityReport report)
    {
        var started = report.Songs.Sum(s => s.Started);
        var failed = report.Songs.Sum(s => s.Failed);
        var revives = report.Songs.Sum(s => s.Revives);
        return Html.E(string.Create(CultureInfo.InvariantCulture,
            $"In these days: {report.Days.Sum(d => d.Players):N0} player-days, {started:N0} levels started, {report.Songs.Sum(s => s.Completed):N0} completed, {failed:N0} failed, {revives:N0} revived; {report.Days.Sum(d => d.AdImpressions):N0} ad impressions for ${report.Days.Sum(d => d.AdRevenue):N2}."));
    }

    /// <summary>
    /// Takes exactly this form: null, "2024-2-3" and "2024-02-30" all give null, and Range then
    /// uses its default.
    /// </summary>
    private static DateOnly? Date(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>
    /// The form a date input expects as its value and sends back, and the one Date reads.
    /// </summary>
    private static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
