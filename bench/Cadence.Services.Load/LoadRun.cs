/*
 * Runs the whole load sequence against one freshly started server and gathers the figures.
 * RunAsync prepares a temporary folder and, if asked, a database, starts the server on them and
 * uploads the configurations. Then come the configuration GETs, the ingest phase and the crowd of
 * games, strictly one after another so that they don't disturb each other's figures. After ingest
 * and after the crowd it asks the server how many events it stored, to set beside the number
 * acknowledged.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Cadence.Services.Load;

/// <summary>Every phase against one server on one store.</summary>
internal sealed record StoreResult(string Store, PhaseResult Config, PhaseResult Ingest, long IngestAcked, long IngestStored, CrowdResult Crowd, long CrowdStored);

/// <summary>
/// Holds nothing but the options; each RunAsync call makes its own folder, server and counters.
/// </summary>
internal sealed class LoadRun(LoadOptions options)
{
    /// <summary>
    /// Given to the server as a setting and sent back by Admin as the bearer token, so both must
    /// use this constant.
    /// </summary>
    private const string Token = "load-admin-token";
    /// <summary>
    /// The phases have separate projects because stored events are counted per project: the crowd's
    /// events must not add to the ingest total.
    /// </summary>
    private const string ConfigProject = "LoadConfig000000000000000000000a";
    private const string IngestProject = "LoadIngest000000000000000000000b";
    private const string CrowdProject = "LoadCrowd0000000000000000000000c";
    private const int EventsPerBatch = 100;

    /// <param name="store">"sqlite", or "postgres" with the connection string of a server to make a fresh database on.</param>
    public async Task<StoreResult> RunAsync(string store, string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("cadence-load-").FullName;
        // Declared outside the try, so it is disposed last: first the HTTP client and the server
        // go, then the folder, and only then is the database dropped.
        await using var database = postgres is null ? null : await FreshDatabase.CreateAsync(postgres);
        try
        {
            List<string> settings =
            [
                "DataFolder=" + folder,
                "AdminToken=" + Token,
                $"Projects:{ConfigProject}:Name=Load",
                $"Projects:{IngestProject}:Name=Load",
                $"Projects:{CrowdProject}:Name=Load",
                // Every simulated game comes from 127.0.0.1: the per-address limit would refuse all
                // but the first 60 uploads, which says nothing about the server. Per device stays on.
                "Uploads:PerAddress=0",
            ];
            // The connection string decides this, not the store name, which only labels the output
            // and the result.
            if (database is not null)
            {
                settings.Add("PostgresConnectionString=" + database.ConnectionString);
            }

            await using var server = await ServerProcess.StartAsync(settings, TimeSpan.FromSeconds(60));
            // One client serves both phases, so it gets the larger connection count: 128 with the
            // default 128 and 32.
            using var http = Workers.Client(server.Address, Math.Max(options.Connections, options.IngestConnections));
            // The ingest project gets no configuration because its phase only posts batches.
            await PutConfigAsync(http, ConfigProject);
            await PutConfigAsync(http, CrowdProject);
            Console.WriteLine($"[{store}] server at {server.Address}");

            var config = await ConfigAsync(http, server);
            Console.WriteLine($"[{store}] config: {config.PerSecond:N0}/s p50 {config.P50Ms:F2} ms p99 {config.P99Ms:F2} ms, errors {config.Errors}");

            // Counts warm-up batches as well, because the callback runs in both passes of
            // IngestAsync. The stored total includes them too, so the two can be compared, while
            // the rate covers the measured pass alone.
            long acked = 0;
            // Shared with the crowd below, so sequence numbers carry on instead of starting again.
            var batches = new EventBatches(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
            var ingest = await IngestAsync(http, server, batches, () => Interlocked.Add(ref acked, EventsPerBatch));
            var stored = await StoredEventsAsync(http, IngestProject);
            // The phase counts batches, hence the factor: 50 batches a second are 5,000 events a
            // second.
            Console.WriteLine($"[{store}] ingest: {ingest.PerSecond * EventsPerBatch:N0} events/s p50 {ingest.P50Ms:F2} ms p99 {ingest.P99Ms:F2} ms, errors {ingest.Errors}; acknowledged {acked:N0}, stored {stored:N0}");

            var crowd = await new GameClients(server.Address, CrowdProject, batches).RunAsync(options.Clients);
            var crowdStored = await StoredEventsAsync(http, CrowdProject);
            Console.WriteLine($"[{store}] {crowd.Clients} games: {crowd.Requests} requests in {crowd.Seconds:F1} s, p99 {crowd.P99Ms:F0} ms, errors {crowd.Errors}, acknowledged {crowd.AckedEvents:N0} events, stored {crowdStored:N0}");
            foreach (var (kind, count) in crowd.ErrorKinds)
            {
                Console.WriteLine($"[{store}]   {kind}: {count}");
            }

            return new StoreResult(store, config, ingest, acked, stored, crowd, crowdStored);
        }
        finally
        {
            TryDelete(folder);
        }
    }

    /// <summary>
    /// Both ways of fetching end up in the same delegate, so the warm-up and the measured pass run
    /// identical code. The warm-up's result is dropped.
    /// </summary>
    private async Task<PhaseResult> ConfigAsync(HttpClient http, ServerProcess server)
    {
        var path = $"/api/pelto/game/config/v1/{ConfigProject}/100/prefix";
        Func<int, Task<bool>> get;
        RawGetClient[] raw = [];
        if (options.RawConfigClient)
        {
            // One connected client per worker, made before any timing. The worker index picks the
            // client, so it must stay below options.Connections.
            raw = await Task.WhenAll(Enumerable.Range(0, options.Connections).Select(_ => RawGetClient.ConnectAsync(server.Address, path)));
            get = i => raw[i].GetAsync();
        }
        else
        {
            get = async _ =>
            {
                using var response = await http.GetAsync(path);
                var body = await response.Content.ReadAsByteArrayAsync();
                // Searches the raw bytes, which saves decoding each body to a string.
                return response.IsSuccessStatusCode && body.AsSpan().IndexOf("\"code\":200"u8) >= 0;
            };
        }

        try
        {
            // With long.MaxValue as the request limit, only the time ends the warm-up.
            await Workers.RunAsync(options.Connections, options.Warmup, long.MaxValue, server, get);
            return await Workers.RunAsync(options.Connections, options.Phase, options.MaxRequests, server, get);
        }
        finally
        {
            // Runs even if a pass throws; with HttpClient the array is empty and nothing happens.
            Array.ForEach(raw, client => client.Dispose());
        }
    }

    private async Task<PhaseResult> IngestAsync(HttpClient http, ServerProcess server, EventBatches batches, Action acked)
    {
        var path = $"/api/pelto/analytics/v1/{IngestProject}/batch";
        var contentType = new MediaTypeHeaderValue("application/x-ndjson");
        async Task<bool> Post(int _)
        {
            using var content = new ByteArrayContent(batches.Next(EventsPerBatch));
            content.Headers.ContentType = contentType;
            using var response = await http.PostAsync(path, content);
            var body = await response.Content.ReadAsByteArrayAsync();
            // An answer that doesn't say "duplicate":false counts as failed, even with a
            // successful status, so only batches reported as new reach the acknowledged total.
            var ok = response.IsSuccessStatusCode && body.AsSpan().IndexOf("\"duplicate\":false"u8) >= 0;
            if (ok)
            {
                acked();
            }

            return ok;
        }

        await Workers.RunAsync(options.IngestConnections, options.Warmup, long.MaxValue, server, Post);
        // The option's limit is applied to events here: 2,000,000 / 100 allows 20,000 batches.
        return await Workers.RunAsync(options.IngestConnections, options.Phase, options.MaxRequests / EventsPerBatch, server, Post);
    }

    /// <summary>
    /// Stores the settings under 100, the number that also stands in the path of the configuration
    /// GETs. A refusal throws and ends the run before anything is measured.
    /// </summary>
    private static async Task PutConfigAsync(HttpClient http, string project)
    {
        var pairs = new Dictionary<string, string>
        {
            ["ABTest"] = "30,70",
            ["reviveCost"] = "1",
            ["interstitialEverySongs"] = "3",
            ["firstSongs"] = "1,2,5",
            ["rateAfterLevel"] = "4",
            ["dailyGiftOn"] = "true",
            ["eventBanner"] = "winter-festival",
            ["maxLives"] = "5",
        };
        using var request = Admin(HttpMethod.Put, project, "/config/100");
        request.Content = new StringContent(JsonSerializer.Serialize(pairs), Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Reads data.events from the admin answer. A failed status or a missing field throws, so a
    /// wrong answer can't pass as a count of zero.
    /// </summary>
    private static async Task<long> StoredEventsAsync(HttpClient http, string project)
    {
        using var request = Admin(HttpMethod.Get, project, "/analytics");
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("data").GetProperty("events").GetInt64();
    }

    /// <summary>
    /// The address is relative, so it must be sent by a client with a base address. The caller
    /// disposes the request.
    /// </summary>
    private static HttpRequestMessage Admin(HttpMethod method, string project, string path)
    {
        var request = new HttpRequestMessage(method, $"/admin/api/projects/{project}{path}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        return request;
    }

    /// <summary>
    /// Called from a finally block, so swallowing IOException keeps a file still in use from
    /// costing the run its result.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }
}
