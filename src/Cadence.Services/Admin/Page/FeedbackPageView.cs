/*
 * Serves one project's feedback as an HTML table built on the server. Map ties the route to Show,
 * which asks the reports for one page of entries, writes a row for each with Facts filling the
 * device cell, and hands the body to Html.Page. No paging state is kept between requests: the
 * before value picks the page, and the Older value returned with it goes into the next link.
 * Html.Page inserts the body unencoded, so text taken from an entry has to go through Html.E here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cadence.Services.Storage;

namespace Cadence.Services.Admin.Page;

/// <summary>The latest feedback, newest first, a page at a time, with the device facts it came with.</summary>
public static class FeedbackPageView
{
    public const int PageSize = 25;

    public static void Map(RouteGroupBuilder project)
    {
        ArgumentNullException.ThrowIfNull(project);
        project.MapGet("/feedback", Show);
    }

    private static async Task<IResult> Show(HttpContext context, string projectId, long? before, IAnalyticsReports reports, ProjectNames names, CancellationToken cancellation)
    {
        var signed = AdminPage.SignedOf(context);
        var page = await reports.FeedbackAsync(projectId, before, PageSize, cancellation);
        var html = new StringBuilder();
        html.Append("<h1>Feedback · ").Append(Html.E(names.NameOf(projectId))).Append("</h1>");
        // A null before is the first page, so an empty one means no feedback; otherwise the cursor
        // has passed the last entry.
        if (page.Entries.Count == 0)
        {
            html.Append("<div class=\"nodata\">").Append(before is null ? "No feedback yet." : "No older feedback.").Append("</div>");
        }
        else
        {
            html.Append("<div class=\"box\"><table><tr><th>Received (UTC)</th><th>Type</th><th>Email</th><th>Content</th><th>Device</th></tr>");
            foreach (var (_, f) in page.Entries)
            {
                html.Append("<tr><td>").Append(Html.E(f.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)))
                    .Append("<br><span class=\"muted\">v").Append(Html.E(f.ProjectVersion)).Append(' ').Append(Html.E(f.ProjectChannel)).Append("</span></td>")
                    .Append("<td>").Append(Html.E(f.Type)).Append("</td><td>").Append(Html.E(f.Email)).Append("</td>")
                    .Append("<td class=\"content\">").Append(Html.E(f.Content)).Append("</td><td>").Append(Facts(f)).Append("</td></tr>");
            }

            html.Append("</table></div>");
        }

        html.Append("<p>");
        if (before is not null)
        {
            html.Append("<a href=\"").Append(Html.E(AdminPaths.Section(projectId, "feedback"))).Append("\">Newest</a> ");
        }

        // An Older of 40 becomes ?before=40, which comes back as this method's before; null leaves
        // the link out.
        if (page.Older is { } older)
        {
            html.Append("<a href=\"").Append(Html.E(AdminPaths.Section(projectId, "feedback") + "?before=" + older.ToString(CultureInfo.InvariantCulture))).Append("\">Older</a>");
        }

        html.Append("</p>");
        return Html.Page("Feedback", html.ToString(), new PageFrame(projectId, "feedback", names.All.Count, signed.FormToken));
    }

    // The device facts are whatever the client sent: each name and value is shown as text.
    private static string Facts(Feedback feedback)
    {
        var html = new StringBuilder("<dl class=\"facts\"><dt>device</dt><dd>").Append(Html.E(feedback.DeviceNum)).Append("</dd>");
        try
        {
            using var document = JsonDocument.Parse(feedback.DeviceJson);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                // The cap keeps one entry with a huge object from swelling the page.
                foreach (var fact in document.RootElement.EnumerateObject().Take(40))
                {
                    // GetString drops the quotes and resolves escapes; other kinds keep their JSON
                    // text, so 1.50 stays 1.50 and a nested object shows as its source.
                    var value = fact.Value.ValueKind == JsonValueKind.String ? fact.Value.GetString() : fact.Value.GetRawText();
                    html.Append("<dt>").Append(Html.E(fact.Name)).Append("</dt><dd>").Append(Html.E(value)).Append("</dd>");
                }
            }
        }
        catch (JsonException)
        {
            // Parsing fails before any fact is appended, so the raw text never follows a
            // half-written list.
            html.Append("<dt>facts</dt><dd>").Append(Html.E(feedback.DeviceJson)).Append("</dd>");
        }

        return html.Append("</dl>").ToString();
    }
}
