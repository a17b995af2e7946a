/*
 * Simulates a crowd of games hitting the server together and reports what they met. RunAsync
 * starts one PlayAsync task per game, holds them at a shared gate, opens it and waits for them
 * all. Each game sends its requests one after another through Step, which times them and sorts the
 * outcome that Verdict reads from the answer into shared counters. Those counters are never reset,
 * so an instance serves one run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cadence.Game.Sdk;

namespace Cadence.Services.Load;

/// <summary>What the crowd of simulated games met.</summary>
internal sealed record CrowdResult(int Clients, long Requests, long Errors, long RateLimited, long AckedEvents, double Seconds, double P99Ms, IReadOnlyDictionary<string, int> ErrorKinds);

/// <summary>
/// Many games starting at the same moment, each on connections of its own: the configuration GET,
/// a few analytics batches, one signed feedback upload.
/// </summary>
internal sealed class GameClients(Uri address, string projectId, EventBatches batches)
{
    /// <summary>
    /// With the configuration GET and the feedback upload a game makes 3 + 2 = 5 requests, so 1,000
    /// games make 5,000 and can have at most 60,000 events acknowledged.
    /// </summary>
    public const int BatchesPerGame = 3;
    public const int EventsPerBatch = 20;

    /// <summary>
    /// Shared by all games, so Step changes it only under a lock on the dictionary itself.
    /// </summary>
    private readonly Dictionary<string, int> _errorKinds = new(StringComparer.Ordinal);
    private long _requests;
    private long _errors;
    private long _rateLimited;
    private long _ackedEvents;

    public async Task<CrowdResult> RunAsync(int clients)
    {
        // Without RunContinuationsAsynchronously, SetResult could run the waiting games'
        // continuations one by one on this thread, and the start would no longer be simultaneous.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // One recorder per game: its list isn't thread-safe, but a game awaits each step before
        // the next, so no lock is needed.
        var latencies = Enumerable.Range(0, clients).Select(_ => new Latencies()).ToArray();
        var games = Enumerable.Range(0, clients).Select(i => Task.Run(() => PlayAsync(i, gate.Task, latencies[i]))).ToArray();
        var clock = Stopwatch.StartNew();
        gate.SetResult();
        await Task.WhenAll(games);
        var seconds = clock.Elapsed.TotalSeconds;
        // All games have ended by now, so the counters and the dictionary can be read without
        // locking.
        return new CrowdResult(clients, _requests, _errors, _rateLimited, _ackedEvents, seconds, Latencies.Percentiles(latencies).P99, _errorKinds);
    }

    private async Task PlayAsync(int game, Task gate, Latencies latencies)
    {
        // A handler of its own, limited to one connection, keeps games from sharing connections. A
        // request that exceeds the timeout throws TaskCanceledException, which Step counts as an
        // error.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, UseCookies = false, MaxConnectionsPerServer = 1 })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(60),
        };
        await gate;

        await Step(latencies, "config", async () =>
        {
            using var response = await http.GetAsync($"/api/pelto/game/config/v1/{projectId}/100/prefix");
            return await Verdict(response);
        });

        for (var b = 0; b < BatchesPerGame; b++)
        {
            // Built before Step starts its clock, so making the batch isn't part of the latency.
            var body = batches.Next(EventsPerBatch);
            await Step(latencies, "analytics", async () =>
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-ndjson");
                using var response = await http.PostAsync($"/api/pelto/analytics/v1/{projectId}/batch", content);
                var verdict = await Verdict(response);
                // The whole batch counts as acknowledged, or none of it.
                if (verdict == Outcome.Ok)
                {
                    Interlocked.Add(ref _ackedEvents, EventsPerBatch);
                }

                return verdict;
            });
        }

        await Step(latencies, "feedback", async () =>
        {
            // Unix time in seconds, moved back by eight hours (28,800 s).
            var time = (TimeProvider.System.GetUtcNow().ToUnixTimeSeconds() - 8 * 3600).ToString(CultureInfo.InvariantCulture);
            var signed = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
                EventHost: address.ToString().TrimEnd('/'),
                ProjectVersion: "1.0.0",
                ToggleType: 1 + (game % 3),
                Email: "",
                Content: "The third song feels a little fast on level " + (game % 40),
                ProjectId: projectId,
                DeviceNum: "load-device-" + game.ToString(CultureInfo.InvariantCulture),
                Device: [new("deviceType", 2), new("deviceModel", "Desk"), new("network", true)],
                RequestTime: time));
            using var request = new HttpRequestMessage(HttpMethod.Post, signed.Url) { Content = new StringContent(signed.Body, Encoding.UTF8, "application/json") };
            foreach (var (name, value) in signed.Headers)
            {
                // Add throws for content headers such as Content-Type, and Step doesn't catch that
                // exception, so the signed headers must be request headers.
                request.Headers.Add(name, value);
            }

            using var response = await http.SendAsync(request);
            return await Verdict(response);
        });
    }

    /// <summary>
    /// Counts the request before sending and records a latency for failures too, so the percentiles
    /// include timeouts. Exceptions other than the three caught ones end the game and make RunAsync
    /// throw.
    /// </summary>
    private async Task Step(Latencies latencies, string what, Func<Task<Outcome>> send)
    {
        Interlocked.Increment(ref _requests);
        var started = Stopwatch.GetTimestamp();
        Outcome outcome;
        string kind;
        try
        {
            outcome = await send();
            kind = outcome.ToString();
        }
        catch (Exception fault) when (fault is HttpRequestException or TaskCanceledException or IOException)
        {
            outcome = Outcome.Failed;
            kind = fault.GetType().Name;
        }

        latencies.Add(Stopwatch.GetTimestamp() - started);
        // Rate-limited answers have their own counter and appear neither in the errors nor in
        // their kinds.
        if (outcome == Outcome.RateLimited)
        {
            Interlocked.Increment(ref _rateLimited);
        }
        else if (outcome != Outcome.Ok)
        {
            Interlocked.Increment(ref _errors);
            lock (_errorKinds)
            {
                // The key joins step and cause, as in "analytics: Refused" or "config:
                // HttpRequestException".
                var key = what + ": " + kind;
                _errorKinds[key] = _errorKinds.GetValueOrDefault(key) + 1;
            }
        }
    }

    /// <summary>
    /// The server's verdict is in the body: a successful HTTP status can still carry code 429. The
    /// match is on exact text, so a space after the colon would turn an Ok into Refused.
    /// </summary>
    private static async Task<Outcome> Verdict(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode)
        {
            return Outcome.Status;
        }

        var text = await response.Content.ReadAsStringAsync();
        return text.Contains("\"code\":200", StringComparison.Ordinal) ? Outcome.Ok
            : text.Contains("\"code\":429", StringComparison.Ordinal) ? Outcome.RateLimited
            : Outcome.Refused;
    }

    /// <summary>
    /// Refused is a successful HTTP status with neither known code in the body, Status an
    /// unsuccessful one, and Failed an exception before any verdict.
    /// </summary>
    private enum Outcome
    {
        Ok,
        RateLimited,
        Refused,
        Status,
        Failed,
    }
}
