/*
 * Runs headless chromium for browser tests by starting chromedriver as a child process and sending
 * it JSON commands over a loopback port. StartAsync picks the port, starts the driver, waits until
 * it answers, opens a session and fixes the page size. The instance methods go through CallAsync,
 * which adds the session's path, to SendAsync, which checks the answer and unwraps its value.
 * DisposeAsync ends the session, then the process, then removes the profile folder.
 * BrowserFactAttribute asks Missing first, so a marked test runs where both programs exist.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cadence.Services.Tests;

/// <summary>A test that drives a real headless browser: skipped, with the reason, where chromium or its driver is not installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a test whose Skip is not null, so leaving it unset lets the test run.
    /// </summary>
    public BrowserFactAttribute()
    {
        if (AdminPageWebDriver.Missing() is { } missing)
        {
            Skip = $"{missing} is not installed (Debian: apt-get install chromium chromium-driver); the admin page was not tried in a browser.";
        }
    }
}

/// <summary>
/// Headless chromium driven through chromedriver's W3C WebDriver HTTP interface, with a profile of
/// its own in a new temporary folder, so the page's real forms are filled and sent by a real browser.
/// </summary>
internal sealed class AdminPageWebDriver : IAsyncDisposable
{
    /// <summary>
    /// The WebDriver standard fixes this name for the field that holds a found element's id.
    /// </summary>
    private const string ElementKey = "element-6066-11e4-a52e-4f735466cecf";
    /// <summary>
    /// The first path that exists is used, so the order is a preference.
    /// </summary>
    private static readonly string[] s_chromium = ["/usr/bin/chromium", "/usr/bin/chromium-browser"];
    private static readonly string[] s_driver = ["/usr/bin/chromedriver", "/usr/lib/chromium/chromedriver"];

    private readonly Process _driver;
    private readonly HttpClient _http;
    private readonly string _profile;
    private readonly string _session;

    private AdminPageWebDriver(Process driver, HttpClient http, string profile, string session)
    {
        _driver = driver;
        _http = http;
        _profile = profile;
        _session = session;
    }

    /// <summary>
    /// Chromium is looked for first, so where both are absent only chromium is named. Null means
    /// that both were found.
    /// </summary>
    public static string? Missing() =>
        s_chromium.FirstOrDefault(File.Exists) is null ? "chromium" : s_driver.FirstOrDefault(File.Exists) is null ? "chromedriver" : null;

    public static async Task<AdminPageWebDriver> StartAsync(int width, int height)
    {
        var port = FreePort();
        var driver = Process.Start(new ProcessStartInfo(s_driver.First(File.Exists), $"--port={port}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("chromedriver did not start");
        // The output is redirected and so must be read, or a full pipe would block the driver. The
        // empty handlers throw the lines away.
        driver.OutputDataReceived += (_, _) => { };
        driver.ErrorDataReceived += (_, _) => { };
        driver.BeginOutputReadLine();
        driver.BeginErrorReadLine();
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
        var profile = Directory.CreateTempSubdirectory("cadence-chromium-").FullName;
        try
        {
            await WaitReadyAsync(http);
            // Chromium does not start its sandbox as root, as in many containers, so the sandbox
            // is turned off for that user alone.
            string[] args =
            [
                "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                "--disable-sync", "--user-data-dir=" + profile, $"--window-size={width},{height}", "--hide-scrollbars",
                .. Environment.UserName == "root" ? ["--no-sandbox"] : Array.Empty<string>(),
            ];
            var capabilities = new JsonObject
            {
                ["capabilities"] = new JsonObject
                {
                    ["alwaysMatch"] = new JsonObject
                    {
                        ["goog:chromeOptions"] = new JsonObject
                        {
                            ["binary"] = s_chromium.First(File.Exists),
                            ["args"] = new JsonArray([.. args.Select(a => (JsonNode)a)]),
                        },
                    },
                },
            };
            // The id in this answer becomes part of the path of each later command.
            var answer = await SendAsync(http, HttpMethod.Post, "/session", capabilities);
            var session = answer.GetProperty("sessionId").GetString()!;

            // The window's size includes what a window would draw around the page; the page itself gets exactly this.
            await SendAsync(http, HttpMethod.Post, $"/session/{session}/goog/cdp/execute", new JsonObject
            {
                ["cmd"] = "Emulation.setDeviceMetricsOverride",
                ["params"] = new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false },
            });
            // From here the new object owns the process, the client and the folder, and its
            // DisposeAsync must be called. A failure before this point ends the driver in the
            // catch block.
            return new AdminPageWebDriver(driver, http, profile, session);
        }
        catch
        {
            // Killing the whole tree also ends a browser that the driver has already started.
            driver.Kill(entireProcessTree: true);
            driver.Dispose();
            http.Dispose();
            throw;
        }
    }

    public Task GoAsync(string url) => CallAsync(HttpMethod.Post, "/url", new JsonObject { ["url"] = url });

    public async Task<string> UrlAsync() => (await CallAsync(HttpMethod.Get, "/url")).GetString()!;

    public async Task<string> SourceAsync() => (await CallAsync(HttpMethod.Get, "/source")).GetString()!;

    /// <summary>
    /// The text goes to the first element that matches, and is typed without clearing what the
    /// field already holds.
    /// </summary>
    public async Task TypeAsync(string css, string text) =>
        await CallAsync(HttpMethod.Post, $"/element/{await FindAsync(css)}/value", new JsonObject { ["text"] = text });

    /// <summary>
    /// WebDriver expects a JSON object with a POST, so an empty one is sent.
    /// </summary>
    public async Task ClickAsync(string css) => await CallAsync(HttpMethod.Post, $"/element/{await FindAsync(css)}/click", new JsonObject());

    /// <summary>The visible page as PNG bytes.</summary>
    public async Task<byte[]> ScreenshotAsync() => Convert.FromBase64String((await CallAsync(HttpMethod.Get, "/screenshot")).GetString()!);

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Ending the session lets the driver close the browser itself before the process is
            // killed.
            using var _ = await _http.DeleteAsync($"/session/{_session}");
        }
        catch (HttpRequestException)
        {
            // The driver is ended below either way.
        }

        if (!_driver.HasExited)
        {
            _driver.Kill(entireProcessTree: true);
            // The exit is awaited because the folder is deleted next, and a process still running
            // could hold or write files in it.
            await _driver.WaitForExitAsync();
        }

        _driver.Dispose();
        _http.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    private async Task<string> FindAsync(string css)
    {
        // There is no waiting for an element to appear: if nothing matches, the driver answers
        // with an error status and the assertion in SendAsync fails the test.
        var found = await CallAsync(HttpMethod.Post, "/element", new JsonObject { ["using"] = "css selector", ["value"] = css });
        return found.GetProperty(ElementKey).GetString()!;
    }

    private Task<JsonElement> CallAsync(HttpMethod method, string path, JsonObject? body = null) =>
        SendAsync(_http, method, $"/session/{_session}{path}", body);

    private static async Task<JsonElement> SendAsync(HttpClient http, HttpMethod method, string path, JsonObject? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            // With a length, not chunked: the driver does not read chunked bodies.
            request.Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The message includes the answer's body, where the driver explains what went wrong.
        Assert.True(response.IsSuccessStatusCode, $"WebDriver {method} {path}: {(int)response.StatusCode} {text}");
        // Clone detaches the value from the parsed document, so callers can keep it. Commands that
        // return nothing give a JSON null here.
        return JsonDocument.Parse(text).RootElement.GetProperty("value").Clone();
    }

    // The driver answers its status once it listens; a bounded number of tries, not a timed wait.
    private static async Task WaitReadyAsync(HttpClient http)
    {
        // 200 tries with pauses of 50 ms give the driver about 10 seconds, plus the time of the
        // requests themselves.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            try
            {
                using var response = await http.GetAsync("/status");
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            await Task.Delay(50);
        }

        throw new InvalidOperationException("chromedriver did not answer on its port");
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port. The number is read while the listener is open,
        // and leaving the method closes it so that the driver can bind that port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
