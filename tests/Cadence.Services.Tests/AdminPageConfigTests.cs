/*
 * Tests the admin page's configuration form for version 100: how a posted form becomes stored name
 * and value pairs, and which posts are refused. Each test starts its own server, signs in, loads
 * the form for its CSRF token and posts fields built by Fields. What was stored is then read by
 * another route, through the game's own client in the first test and through the admin API in the
 * others.
 */
using System.Net;
using Cadence.Game;
using Cadence.Game.Sdk;
using Cadence.Testing;

namespace Cadence.Services.Tests;

public sealed class AdminPageConfigTests
{
    private static readonly string s_save = AdminPageClient.ProjectPath("config/100");

    [Fact]
    public async Task The_split_saved_on_the_page_reaches_the_games_own_client()
    {
        await using var server = await ServicesServer.StartAsync();
        using var page = new AdminPageClient(server);
        var cookie = await page.SessionAsync();
        var (_, form) = await page.GetAsync(AdminPageClient.ProjectPath("config?version=100"), cookie);

        // The blank last row is posted like a form row left unfilled and must not stop the save.
        // The origin is the server's own address, which has to be accepted.
        using var saved = await page.PostAsync(s_save, Fields(AdminPageClient.CsrfOf(form), "30", ("Speed", "1.5,2"), ("", "")), cookie, origin: server.Address);

        Assert.Equal(HttpStatusCode.SeeOther, saved.StatusCode);
        using var game = new GameTestHost();
        Assert.True(StartConfig(game, server));
        // The form holds one share and the game reads two: 30 is saved, and the second is 100 - 30
        // = 70.
        Assert.Equal(["30", "70"], OnLineConfig.GetABTestConfig());
        // The client follows no redirects, so the page after the save is fetched by hand from the
        // Location header.
        var (_, shown) = await page.GetAsync(saved.Headers.Location!.OriginalString, cookie);
        Assert.Contains("name=\"ab_share\" min=\"0\" max=\"100\" value=\"30\"", shown, StringComparison.Ordinal);
        Assert.Contains("value=\"Speed\"", shown, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Rows_are_added_and_removed_and_an_empty_share_drops_the_split()
    {
        await using var server = await ServicesServer.StartAsync();
        // Seeded through the admin API rather than the page, so the form starts from known pairs.
        // The split "40,60" appears on the form as its first share, 40.
        using (var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"40,60","Keep":"1","Drop":"2"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        using var page = new AdminPageClient(server);
        var cookie = await page.SessionAsync();
        var (_, form) = await page.GetAsync(AdminPageClient.ProjectPath("config?version=100"), cookie);
        Assert.Contains("value=\"40\"", form, StringComparison.Ordinal);

        var fields = Fields(AdminPageClient.CsrfOf(form), "", ("Keep", "1"), ("Drop", "2"), ("Added", "new value"));
        // The number is the row's index from zero: Keep is 0, Drop is 1 and Added is 2, so this
        // removes Drop although its name and value are still posted.
        fields.Add(new("remove.1", "on"));
        using var saved = await page.PostAsync(s_save, fields, cookie);

        Assert.Equal(HttpStatusCode.SeeOther, saved.StatusCode);
        var pairs = (await server.AdminData("/config/100")).EnumerateArray().Select(p => (p.GetProperty("name").GetString(), p.GetProperty("value").GetString()));
        // The comparison covers order as well. ABTest is gone because the share was posted empty.
        Assert.Equal([("Keep", "1"), ("Added", "new value")], pairs);
    }

    /// <summary>
    /// Each row holds the fault, the Origin header to send ("" for none) and one change to the form
    /// ("" for none). The test compares the fault's text to choose the token and the expected
    /// status, so a reworded fault would fall through to the valid token and BadRequest.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "no CSRF token", "", "" },
        { "another session's CSRF token", "", "" },
        { "a form from another site", "http://elsewhere.example", "" },
        { "no session", "", "none" },
        { "a split over 100", "", "share=101" },
        { "a split that is no number", "", "share=half" },
        { "a value the game cannot read", "", "value=say \"hi\"" },
        { "a bad name", "", "name=bad name" },
        { "the split named twice", "", "name=ABTest" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_save_keeps_the_pairs_as_they_were(string fault, string origin, string change)
    {
        await using var server = await ServicesServer.StartAsync();
        using (var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"30,70"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        using var page = new AdminPageClient(server);
        var cookie = await page.SessionAsync();
        var (_, form) = await page.GetAsync(AdminPageClient.ProjectPath("config?version=100"), cookie);
        // The second case signs in again and reads the token from that session's page, so a real
        // token is sent with a cookie it does not belong to.
        var token = fault switch
        {
            "no CSRF token" => null,
            "another session's CSRF token" => AdminPageClient.CsrfOf((await page.GetAsync(AdminPageClient.ProjectPath("config"), await page.SessionAsync())).Html),
            _ => AdminPageClient.CsrfOf(form),
        };
        // These defaults make an acceptable form, so a refusal comes from the one part that the
        // row changes: "share=101" replaces just the share, for instance.
        var (name, value, share) = ("Other", "x", "50");
        if (change.StartsWith("share=", StringComparison.Ordinal))
        {
            share = change["share=".Length..];
        }
        else if (change.StartsWith("value=", StringComparison.Ordinal))
        {
            value = change["value=".Length..];
        }
        else if (change.StartsWith("name=", StringComparison.Ordinal))
        {
            name = change["name=".Length..];
        }

        // The change "none" leaves the cookie out while the CSRF token stays valid, so the missing
        // session alone is tested.
        using var response = await page.PostAsync(s_save, Fields(token, share, (name, value)), change == "none" ? null : cookie, origin.Length > 0 ? origin : null);

        // A missing session gives 401, a wrong token or origin gives 403, and a form that passes
        // both but has bad contents gives 400.
        var expected = fault switch
        {
            "no session" => HttpStatusCode.Unauthorized,
            "no CSRF token" or "another session's CSRF token" or "a form from another site" => HttpStatusCode.Forbidden,
            _ => HttpStatusCode.BadRequest,
        };
        Assert.Equal(expected, response.StatusCode);
        var kept = await server.AdminData("/config/100");
        // Single also fails when a second pair exists, so this proves that the posted row was not
        // stored beside the old split.
        Assert.Equal(("ABTest", "30,70"), kept.EnumerateArray().Select(p => (p.GetProperty("name").GetString(), p.GetProperty("value").GetString())).Single());
        if (expected == HttpStatusCode.BadRequest)
        {
            // The form comes back as it was sent, with why it was not saved.
            var html = await response.Content.ReadAsStringAsync();
            Assert.Contains("Not saved", html, StringComparison.Ordinal);
            // WebUtility writes an apostrophe as &#39;, so it is turned into the hexadecimal form
            // before comparing. For "101" the text searched for is value="101".
            Assert.Contains("value=\"" + System.Net.WebUtility.HtmlEncode(share).Replace("&#39;", "&#x27;", StringComparison.Ordinal) + "\"", html, StringComparison.Ordinal);
        }
    }

    private static List<KeyValuePair<string, string>> Fields(string? csrf, string share, params (string Name, string Value)[] rows)
    {
        // A null token leaves the field out entirely. Row i becomes name.i and value.i, counted
        // from zero, and callers rely on that numbering to add a matching remove field.
        var fields = new List<KeyValuePair<string, string>>();
        if (csrf is not null)
        {
            fields.Add(new("csrf", csrf));
        }

        fields.Add(new("ab_share", share));
        for (var i = 0; i < rows.Length; i++)
        {
            fields.Add(new("name." + i, rows[i].Name));
            fields.Add(new("value." + i, rows[i].Value));
        }

        return fields;
    }

    // The game's bootstrap of its configuration behaviour, against this server, run until its fetch ends.
    private static bool StartConfig(GameTestHost game, ServicesServer server)
    {
        // The settings are static and must be in place before InitIDs and Create run. The {0} sits
        // in a plain string, so it stays in the URL as a placeholder.
        GameSettings.Current = new GameSettings
        {
            OnlineConfigUrls = new Dictionary<string, string> { ["debugUrl"] = server.Address + "/api/pelto/game/config/v1/{0}/prefix" },
            IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>> { [SDKID.AppliedSet] = new Dictionary<string, string> { ["ProjectId"] = ServicesServer.ProjectId } },
        };
        SDKID.InitIDs();
        var config = OnLineConfig.Create(game.Runtime.Scene, null);
        game.Host.Step();
        // Run steps the host while the fetch works, and its result tells the test whether to go on
        // to the static configuration.
        return ConfigurationTests.Run(game.Host, config.Fetch);
    }
}
