/*
 * Tests who may open the admin pages: signing in with the token, the cookie that carries the
 * session, the hold after failed attempts, and what the home page answers. Most tests go over HTTP
 * through AdminPageClient against servers of their own, and the cookie's Secure attribute is
 * tested directly on AdminDoor. Expiry and the attempt window are reached by moving server.Clock,
 * so no test waits for real time.
 */
using System.Net;

namespace Cadence.Services.Tests;

public sealed class AdminPageSignInTests
{
    /// <summary>
    /// Null sends no token field and "" sends an empty one. The right token with one character
    /// added shows that a matching beginning is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData(ServicesServer.Token + "x")]
    [InlineData("ADMIN-TOKEN-OF-THE-TEST")]
    public async Task Sign_in_without_the_right_token_is_refused_and_sets_no_cookie(string? token)
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);

        var (status, cookie, _) = await page.SignInAsync(token);

        Assert.Equal((HttpStatusCode.Unauthorized, null), (status, cookie));
    }

    [Fact]
    public async Task The_right_token_sets_a_strict_http_only_cookie_for_the_admin_path_and_opens_the_pages()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);

        var (status, cookie, setCookie) = await page.SignInAsync(ServicesServer.Token);
        var (pageStatus, html) = await page.GetAsync(AdminPageClient.ProjectPath("analytics"), cookie);

        Assert.Equal(HttpStatusCode.SeeOther, status);
        Assert.NotNull(cookie);
        var attributes = setCookie.ToLowerInvariant();
        // The max-age of 43200 seconds is 12 hours, the same span by which the expiry tests move
        // the clock.
        Assert.All(new[] { "httponly", "samesite=strict", "path=/admin", "max-age=43200" }, a => Assert.Contains(a, attributes, StringComparison.Ordinal));
        Assert.DoesNotContain("secure", attributes.Replace("samesite", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Neither the cookie nor the page may reveal the admin token, since the cookie is kept by
        // the browser.
        Assert.DoesNotContain(ServicesServer.Token, cookie, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, pageStatus);
        Assert.DoesNotContain(ServicesServer.Token, html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_cookie_of_one_server_opens_another_with_the_same_token_but_not_one_with_another_token()
    {
        await using var first = await ServicesServer.StartAsync();
        await using var second = await ServicesServer.StartAsync();
        await using var other = await ServicesServer.StartAsync(settings: "AdminToken=another-token");
        using var firstPage = new AdminPageClient(first);
        using var secondPage = new AdminPageClient(second);
        using var otherPage = new AdminPageClient(other);
        var cookie = await firstPage.SessionAsync();

        var onSecond = await secondPage.GetAsync(AdminPageClient.ProjectPath("feedback"), cookie);
        var onOther = await otherPage.GetAsync(AdminPageClient.ProjectPath("feedback"), cookie);

        // The second server never issued this cookie yet accepts it, so validity rests on the
        // admin token and not on a list of sessions kept by one server.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Unauthorized), (onSecond.Status, onOther.Status));
    }

    /// <summary>
    /// The test compares these texts. The first four choose the cookie to send; the last two start
    /// from a good cookie and are acted on afterwards.
    /// </summary>
    public static TheoryData<string> BadCookies => new()
    {
        "none",
        "garbage",
        "forged signature",
        "expiry moved later",
        "expired",
        "signed out",
    };

    [Theory]
    [MemberData(nameof(BadCookies))]
    public async Task A_forged_expired_or_missing_cookie_opens_no_page(string fault)
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        var good = await page.SessionAsync();
        // The cookie has three parts joined by dots: the expiry as a number of seconds, a middle
        // part, and the signature.
        var parts = good.Split('.');
        // The forged signature keeps the real length, so it has to be refused for its content. The
        // later expiry adds 3600 seconds under the old signature, which must then no longer fit.
        var cookie = fault switch
        {
            "none" => null,
            "garbage" => "not-a-session",
            "forged signature" => parts[0] + "." + parts[1] + "." + new string('A', parts[2].Length),
            "expiry moved later" => (long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) + 3600) + "." + parts[1] + "." + parts[2],
            _ => good,
        };
        if (fault == "expired")
        {
            // One second past the cookie's 12 hours; a later test stops one second short of them
            // and is let in.
            server.Clock.Now += TimeSpan.FromHours(12) + TimeSpan.FromSeconds(1);
        }

        if (fault == "signed out")
        {
            // Signing out is a form post with a CSRF token of its own, so a page is loaded first
            // while the session still works.
            var (_, home) = await page.GetAsync(AdminPageClient.ProjectPath("config"), good);
            using var signOut = await page.PostAsync("/admin/sign-out", [new("csrf", AdminPageClient.CsrfOf(home))], good);
            Assert.Equal(HttpStatusCode.SeeOther, signOut.StatusCode);
            // The server clears the cookie by setting it to an empty value.
            Assert.Contains("cadence_admin=;", string.Join(";", signOut.Headers.GetValues("Set-Cookie")), StringComparison.Ordinal);

            // The session is stateless: signing out removes the cookie from the browser, so the browser's next request has none.
            cookie = null;
        }

        var statuses = new List<HttpStatusCode>();
        foreach (var section in new[] { "config", "feedback", "analytics" })
        {
            var (status, html) = await page.GetAsync(AdminPageClient.ProjectPath(section), cookie);
            statuses.Add(status);
            // A refused request still answers with the sign-in form, recognised by its token
            // field.
            Assert.Contains("name=\"token\"", html, StringComparison.Ordinal);
        }

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.Unauthorized, s));
    }

    [Fact]
    public async Task The_same_cookie_still_opens_the_pages_just_before_it_expires()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        var cookie = await page.SessionAsync();

        server.Clock.Now += TimeSpan.FromHours(12) - TimeSpan.FromSeconds(1);

        Assert.Equal(HttpStatusCode.OK, (await page.GetAsync(AdminPageClient.ProjectPath("analytics"), cookie)).Status);
    }

    [Fact]
    public async Task Failed_sign_ins_from_one_address_hold_it_up_until_the_window_passes_and_good_ones_never_do()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        // Twice the failure limit of good sign-ins comes first. If these counted as attempts, the
        // loop itself would run into the hold.
        for (var i = 0; i < 2 * Admin.Page.AdminPage.FailuresPerWindow; i++)
        {
            Assert.Equal(HttpStatusCode.SeeOther, (await page.SignInAsync(ServicesServer.Token)).Status);
        }

        // Failures up to the limit are still answered with 401; the attempt after them is the
        // first to be held.
        for (var i = 0; i < Admin.Page.AdminPage.FailuresPerWindow; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await page.SignInAsync("guess " + i)).Status);
        }

        // Even the right token gets 429 and no cookie during the hold. The clock then moves by
        // exactly one window, which is enough to end it.
        var blocked = await page.SignInAsync(ServicesServer.Token);
        server.Clock.Now += Admin.Page.AdminPage.AttemptWindow;
        var later = await page.SignInAsync(ServicesServer.Token);

        Assert.Equal((HttpStatusCode.TooManyRequests, null), (blocked.Status, blocked.Cookie));
        Assert.Equal(HttpStatusCode.SeeOther, later.Status);
    }

    [Fact]
    public async Task Without_an_admin_token_the_page_says_admin_is_off()
    {
        // An empty admin token switches admin off. The sign-in below sends an empty token, equal
        // to the setting, and must still get 403.
        await using var server = await ServicesServer.StartAsync(settings: "AdminToken=");
        using var page = new AdminPageClient(server);

        var home = await page.GetAsync("/admin", null);
        var project = await page.GetAsync(AdminPageClient.ProjectPath("analytics"), null);
        var signIn = await page.SignInAsync("");

        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (home.Status, project.Status, signIn.Status));
        Assert.Contains("Admin is off", home.Html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_several_projects_the_home_page_picks_one_and_an_unknown_one_is_not_found()
    {
        await using var single = await ServicesServer.StartAsync();
        // This adds a second project next to the default one. Its name contains angle brackets so
        // that the home page's encoding is checked as well.
        await using var several = await ServicesServer.StartAsync(settings: "Projects:second0project:Name=Second <game>");
        using var singlePage = new AdminPageClient(single);
        using var severalPage = new AdminPageClient(several);

        // With a single project there is nothing to pick, so the home page redirects instead of
        // listing.
        var (singleStatus, _) = await singlePage.GetAsync("/admin", await singlePage.SessionAsync());
        var cookie = await severalPage.SessionAsync();
        var (status, home) = await severalPage.GetAsync("/admin", cookie);
        var (unknownStatus, _) = await severalPage.GetAsync("/admin/projects/nobody/analytics", cookie);

        Assert.Equal((HttpStatusCode.SeeOther, HttpStatusCode.OK, HttpStatusCode.NotFound), (singleStatus, status, unknownStatus));
        Assert.Contains($"href=\"/admin/projects/{ServicesServer.ProjectId}/analytics\"", home, StringComparison.Ordinal);
        Assert.Contains("href=\"/admin/projects/second0project/analytics\">Second &lt;game&gt;</a>", home, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http", false)]
    [InlineData("https", true)]
    public void The_cookie_is_secure_exactly_when_the_request_came_over_https(string scheme, bool secure)
    {
        // The request's scheme is all that varies, so a bare HttpContext replaces a server. The
        // limits given to FailedAttempts play no part, as nothing signs in here.
        var door = new Admin.Page.AdminDoor(new Admin.Page.AdminSession(ServicesServer.Token, TimeProvider.System), new Admin.Page.FailedAttempts(TimeProvider.System, TimeSpan.FromMinutes(1), 1));
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        context.Request.Scheme = scheme;

        door.SetCookie(context, door.Session.Issue());

        // The separator is part of the search, so the word counts as an attribute and not as text
        // inside the cookie's value.
        Assert.Equal(secure, context.Response.Headers.SetCookie.ToString().Contains("; secure", StringComparison.OrdinalIgnoreCase));
    }
}
