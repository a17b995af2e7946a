using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Cadence.Services.Tests;

/// <summary>The server's clock, moved only by the test.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A real server on 127.0.0.1 (a free port) on a fresh database of the chosen engine, with one known
/// project, an admin token and a clock of the test's.
/// </summary>
internal sealed class ServicesServer : IAsyncDisposable
{
    public const string ProjectId = "p0Q1r2S3t4U5v6W7x8Y9z0A1b2C3d4E5";
    public const string Token = "admin-token-of-the-test";

    private readonly WebApplication _app;
    private readonly bool _ownsStorage;

    private ServicesServer(WebApplication app, TestStorage storage, bool ownsStorage, ManualClock clock)
    {
        _app = app;
        _ownsStorage = ownsStorage;
        Storage = storage;
        Clock = clock;
        Address = app.Urls.Single().TrimEnd('/');
        Http = new HttpClient { BaseAddress = new Uri(Address) };
    }

    public TestStorage Storage { get; }

    /// <summary>The server's data folder.</summary>
    public string Folder => Storage.Folder;

    public ManualClock Clock { get; }

    /// <summary>http://127.0.0.1:PORT, without a trailing slash.</summary>
    public string Address { get; }

    public HttpClient Http { get; }

    /// <summary>A server on a database of its own, dropped with it.</summary>
    /// <param name="settings">Further settings as "Key=Value" (e.g. "Uploads:PerDevice=2"), or "AdminToken=" to leave admin off.</param>
    public static async Task<ServicesServer> StartAsync(StorageKind storage = StorageKind.Sqlite, ManualClock? clock = null, params string[] settings)
    {
        var database = await TestStorage.CreateAsync(storage);
        try
        {
            return await StartAsync(database, ownsStorage: true, clock, settings);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>A server on <paramref name="storage"/>, which outlives it (for a restart on the same data).</summary>
    public static Task<ServicesServer> StartAsync(TestStorage storage, ManualClock? clock = null, params string[] settings) =>
        StartAsync(storage, ownsStorage: false, clock, settings);

    private static async Task<ServicesServer> StartAsync(TestStorage storage, bool ownsStorage, ManualClock? clock, string[] settings)
    {
        clock ??= new ManualClock();
        string[] args =
        [
            "--Services:Listen=http://127.0.0.1:0",
            .. storage.Settings.Select(s => "--Services:" + s),
            "--Services:AdminToken=" + Token,
            $"--Services:Projects:{ProjectId}:Name=Cadence",
            "--Logging:LogLevel:Default=Warning",
            .. settings.Select(s => "--Services:" + s),
        ];
        var app = await ServicesApp.BuildAsync(args, storage.Folder, clock);
        await app.StartAsync();
        return new ServicesServer(app, storage, ownsStorage, clock);
    }

    /// <summary>Stops the server and keeps its database.</summary>
    public async Task StopAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (_ownsStorage)
        {
            await Storage.DisposeAsync();
        }
    }

    public HttpRequestMessage Admin(HttpMethod method, string path, string? body = null, string? token = Token)
    {
        var request = new HttpRequestMessage(method, $"/admin/api/projects/{ProjectId}{path}");
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        return request;
    }

    /// <summary>The "data" of an admin answer, which must be 200.</summary>
    public async Task<JsonElement> AdminData(string path)
    {
        using var response = await Http.SendAsync(Admin(HttpMethod.Get, path));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("data").Clone();
    }

    public async Task<int> FeedbackCount() => (await AdminData("/feedback")).GetArrayLength();

    public async Task<(long Batches, long Events)> AnalyticsCount()
    {
        var data = await AdminData("/analytics");
        return (data.GetProperty("batches").GetInt64(), data.GetProperty("events").GetInt64());
    }

    public static async Task<(int Status, int Code, string Message)> Read(HttpResponseMessage response)
    {
        var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        return ((int)response.StatusCode, root.GetProperty("code").GetInt32(), root.GetProperty("message").GetString()!);
    }
}
