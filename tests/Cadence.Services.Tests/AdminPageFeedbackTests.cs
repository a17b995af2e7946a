/*
 * Checks the admin feedback page with feedback sent through the game's upload endpoint: markup
 * from a player must come out as encoded text, and a long list must be split into pages joined by
 * the Older link. Notes pulls the texts out of the table cells in page order, which lets the
 * paging test compare order and page size at once.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Cadence.Services.Tests;

public sealed class AdminPageFeedbackTests
{
    [Fact]
    public async Task Markup_in_feedback_and_device_facts_is_shown_as_text()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        // The email starts with a quote and a bracket, which would close an attribute and its tag
        // if written out raw.
        await page.UploadFeedbackAsync("<script>alert(1)</script> 太快了 & \"odd\"", email: "\"><img src=x onerror=alert(2)>", model: "<b>Desk</b>");
        var cookie = await page.SessionAsync();

        var (status, html) = await page.GetAsync(AdminPageClient.ProjectPath("feedback"), cookie);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt; 太快了 &amp; &quot;odd&quot;", html, StringComparison.Ordinal);
        Assert.Contains("&quot;&gt;&lt;img src=x onerror=alert(2)&gt;", html, StringComparison.Ordinal);
        Assert.Contains("&lt;b&gt;Desk&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task Feedback_is_paged_newest_first(StorageKind storage)
    {
        // All 27 uploads come from the default device-1, so the per-device setting is raised well
        // above that number.
        await using var server = await ServicesServer.StartAsync(storage, settings: "Uploads:PerDevice=100");
        using var page = new AdminPageClient(server);
        for (var i = 1; i <= 27; i++)
        {
            await page.UploadFeedbackAsync("note " + i);
        }

        var cookie = await page.SessionAsync();

        var (_, first) = await page.GetAsync(AdminPageClient.ProjectPath("feedback"), cookie);
        var older = Regex.Match(first, "href=\"([^\"]+\\?before=[0-9]+)\">Older").Groups[1].Value;
        // The link is HTML-encoded in the page and must be decoded before it serves as a path.
        var (_, second) = await page.GetAsync(System.Net.WebUtility.HtmlDecode(older), cookie);

        // Range(3, 25) runs from 3 to 27, so the first page holds notes 27 down to 3 and leaves 2
        // and 1 for the second.
        Assert.Equal([.. Enumerable.Range(3, 25).Reverse().Select(i => "note " + i)], Notes(first));
        Assert.Equal(["note 2", "note 1"], Notes(second));
        Assert.DoesNotContain(">Older<", second, StringComparison.Ordinal);
    }

    private static List<string> Notes(string html) =>
        [.. Regex.Matches(html, "<td class=\"content\">([^<]*)</td>").Select(m => m.Groups[1].Value)];
}
