/*
 * Drives the admin page and the game-facing upload and ingest endpoints of a running test server
 * over HTTP. A test usually calls SessionAsync for a cookie, reads a page with GetAsync, takes the
 * form's token with CsrfOf and sends the form back with PostAsync, handing over the cookie each
 * time. The upload and ingest helpers need no session; they give the pages something to show. The
 * client owns its HttpClient, while the server stays with the test that started it.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Cadence.Game.Sdk;
using Cadence.Services.Uploads;

namespace Cadence.Services.Tests;

/// <summary>
/// A browser-like client of the admin page on a test server: it keeps no cookies and follows no
/// redirects by itself, so each test says exactly which cookie and which form fields it sends.
/// </summary>
internal sealed partial class AdminPageClient : IDisposable
{
    private readonly HttpClient _http;

    public AdminPageClient(ServicesServer server)
    {
        Server = server;
        // Both switches matter: a handler with its own cookies could blur a test of a missing or
        // altered one, and a followed redirect would hide the 303 answer and its Set-Cookie
        // header.
        _http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = new Uri(server.Address) };
    }

    public ServicesServer Server { get; }

    public static string ProjectPath(string section) => $"/admin/projects/{ServicesServer.ProjectId}/{section}";

    /// <summary>Signs in with <paramref name="token"/>; the session cookie's value, or null when refused.</summary>
    public async Task<(HttpStatusCode Status, string? Cookie, string SetCookie)> SignInAsync(string? token)
    {
        // Null posts an empty form, while "" posts a token field without a value, so the two are
        // different requests.
        var fields = token is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["token"] = token };
        using var response = await PostAsync("/admin/sign-in", fields, cookie: null);
        // Several Set-Cookie headers are joined by line breaks so that one search covers them;
        // without the header the text is "" and the returned cookie is null.
        var setCookie = response.Headers.TryGetValues("Set-Cookie", out var values) ? string.Join("\n", values) : "";
        var match = CookieValue().Match(setCookie);
        return (response.StatusCode, match.Success ? match.Groups[1].Value : null, setCookie);
    }

    /// <summary>A signed-in session's cookie (the sign-in must succeed).</summary>
    public async Task<string> SessionAsync()
    {
        var (status, cookie, _) = await SignInAsync(ServicesServer.Token);
        Assert.Equal(HttpStatusCode.SeeOther, status);
        return Assert.IsType<string>(cookie);
    }

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path, string? cookie)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        AddCookie(request, cookie);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The caller disposes the response. A null origin sends no Origin header.
    /// </summary>
    public async Task<HttpResponseMessage> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, string? cookie, string? origin = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
        AddCookie(request, cookie);
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }

        // Awaited rather than returned as a task, because leaving the method disposes the request,
        // which must not happen while it is being sent.
        return await _http.SendAsync(request);
    }

    /// <summary>The CSRF token of the first form of a page.</summary>
    public static string CsrfOf(string html) => Csrf().Match(html) is { Success: true } match ? match.Groups[1].Value : throw new InvalidOperationException("The page has no CSRF field.");

    /// <summary>Sends a signed feedback as the game does.</summary>
    public async Task UploadFeedbackAsync(string content, string email = "", string deviceNum = "device-1", string model = "Desk")
    {
        // The request time comes from the server's clock, so it still agrees with the server after
        // a test has moved that clock.
        var request = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
            EventHost: "",
            ProjectVersion: "1.0.0",
            ToggleType: 1,
            Email: email,
            Content: content,
            ProjectId: ServicesServer.ProjectId,
            DeviceNum: deviceNum,
            Device: [new("deviceType", 2), new("deviceModel", model)],
            RequestTime: RequestClock.Now(Server.Clock).ToString(CultureInfo.InvariantCulture)));
        // The part before "/api/" is cut off so that the client's base address decides which
        // server is reached; a URL without "/api/" makes the slice throw.
        var path = request.Url[request.Url.IndexOf("/api/", StringComparison.Ordinal)..];
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(request.Body, Encoding.UTF8, "application/json") };
        foreach (var (name, value) in request.Headers)
        {
            message.Headers.Add(name, value);
        }

        using var response = await _http.SendAsync(message);
        Assert.Equal(200, (await ServicesServer.Read(response)).Code);
    }

    /// <summary>Sends one analytics batch of game lines through the ingest endpoint.</summary>
    public async Task IngestAsync(IEnumerable<string> lines)
    {
        // The last line is ended too: "a" and "b" are sent as "a\nb\n".
        using var content = new StringContent(string.Join("\n", lines) + "\n", Encoding.UTF8, "application/x-ndjson");
        using var response = await _http.PostAsync($"/api/pelto/analytics/v1/{ServicesServer.ProjectId}/batch", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>One analytics line as the game writes it.</summary>
    public static string Line(DateTimeOffset time, string name, string properties) =>
        $$"""{"time":"{{time.UtcDateTime:O}}","seq":1,"event":"{{name}}","properties":{{properties}}}""";

    public void Dispose() => _http.Dispose();

    private static void AddCookie(HttpRequestMessage request, string? cookie)
    {
        if (cookie is not null)
        {
            request.Headers.Add("Cookie", "cadence_admin=" + cookie);
        }
    }

    /// <summary>
    /// The value ends at the first semicolon: "cadence_admin=abc; path=/admin" gives "abc". A
    /// cleared cookie still matches, with an empty value.
    /// </summary>
    [GeneratedRegex("cadence_admin=([^;]*)")]
    private static partial Regex CookieValue();

    /// <summary>
    /// Depends on the page writing name directly before value. An empty value does not match, so
    /// CsrfOf throws for it.
    /// </summary>
    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex Csrf();
}
