/*
 * Checks that acknowledged analytics batches survive a hard kill of the server. Each round posts
 * batches from several concurrent senders to a child process, kills it once a chosen number are
 * acknowledged, then starts another process on the same storage. The check resends what has been
 * sent so far, in that round and earlier ones, and compares the server's totals with the test's
 * own list. The list of sent batches and the set of acknowledged ids carry over between rounds, so
 * a later kill also tests earlier data.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Cadence.Services.Tests;

/// <summary>
/// The server killed outright while games send batches keeps every batch it acknowledged, each
/// whole, and none in part.
/// </summary>
public sealed class KillDuringIngestTests
{
    private const int Rounds = 3;
    private const int Senders = 4;

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task No_acknowledged_batch_is_lost_or_cut(StorageKind kind)
    {
        await using var storage = await TestStorage.CreateAsync(kind);
        const string project = ServicesServer.ProjectId;
        var sent = new List<SentBatch>();
        var acked = new HashSet<string>();
        var server = await ServerChild.StartAsync(storage, project);
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                // Seeding with the round number repeats the kill threshold (10 to 59) and the
                // batch sizes on every run; only the interleaving of the senders varies.
                var random = new Random(round);
                var killAfter = random.Next(10, 60);
                // The old process has exited by the time this returns, so the next one can open
                // the same storage.
                acked.UnionWith(await IngestUntilKilled(server, project, round, killAfter, random, sent));

                server = await ServerChild.StartAsync(storage, project);
                await Check(server, project, sent, acked);
            }
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>Senders post batches until the server is killed, which happens when the chosen count of answers is in.</summary>
    private static async Task<HashSet<string>> IngestUntilKilled(ServerChild server, string project, int round, int killAfter, Random random, List<SentBatch> sent)
    {
        var acked = new ConcurrentDictionary<string, bool>();
        var batches = new ConcurrentQueue<SentBatch>();
        // Drawn up front on one thread because Random is not safe for concurrent use. With 4
        // senders this gives 2000 sizes of 1 to 39 events, far above the highest threshold of 59.
        var sizes = Enumerable.Range(0, Senders * 500).Select(_ => random.Next(1, 40)).ToArray();
        var killed = 0;
        // Starts at -1 so that the first increment yields index 0.
        var next = -1;
        var answered = 0;

        async Task Send(int sender)
        {
            while (Volatile.Read(ref killed) == 0)
            {
                // Claims an index atomically, so no two senders build the same batch within a
                // round.
                var n = Interlocked.Increment(ref next);
                if (n >= sizes.Length)
                {
                    return;
                }

                // The round and n make the id unique over the whole test: round 1, sender 2, n 7
                // gives "r1-s2-7".
                var batch = new SentBatch($"r{round}-s{sender}-{n}", Body(round, n, sizes[n]), sizes[n]);
                // Recorded before posting: a batch whose answer is cut off by the kill may still
                // be stored, and the totals would not match if it were missing from the list.
                batches.Enqueue(batch);
                try
                {
                    // Only a batch taken as new counts, and the atomic increment equals the
                    // threshold for exactly one sender, so one sender does the killing. Answers
                    // that still reach other senders after that are recorded as acknowledged too.
                    if (await Post(server.Http, project, batch) == true && acked.TryAdd(batch.Id, true) && Interlocked.Increment(ref answered) == killAfter)
                    {
                        Interlocked.Exchange(ref killed, 1);
                        server.Kill();
                    }
                }
                catch (Exception fault) when (fault is HttpRequestException or TaskCanceledException or IOException)
                {
                    // The server is gone: what was not answered may or may not be kept.
                    return;
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Senders).Select(s => Task.Run(() => Send(s))));
        // Without a kill the round proves nothing, so running out of sizes, or losing the
        // connection early, fails here.
        Assert.True(killed == 1, $"round {round}: the senders ran out before {killAfter} batches were acknowledged");
        await server.DisposeAsync();
        sent.AddRange(batches);
        return [.. acked.Keys];
    }

    /// <summary>
    /// Every batch sent so far is sent again: one acknowledged must be known already; then the
    /// totals must be those of every batch whole, which they are not if any batch was kept in part.
    /// </summary>
    private static async Task Check(ServerChild server, string project, List<SentBatch> sent, HashSet<string> acked)
    {
        foreach (var batch in sent)
        {
            // Resending also fills the gaps: an unacknowledged batch the server lacks is stored
            // now, so afterwards each sent batch should count exactly once.
            var known = await Post(server.Http, project, batch);
            Assert.NotNull(known);
            Assert.False(acked.Contains(batch.Id) && known != false, $"acknowledged batch {batch.Id} was lost");
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, $"/admin/api/projects/{project}/analytics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ServerChild.Token);
        using var response = await server.Http.SendAsync(request);
        var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        // If a batch of 30 events had been kept with only 12, its resend would be answered as a
        // duplicate and the event total would fall 18 short.
        Assert.Equal((sent.Count, sent.Sum(b => (long)b.Events)), (data.GetProperty("batches").GetInt64(), data.GetProperty("events").GetInt64()));
    }

    /// <summary>True when the server took the batch as new, false when it held it already, null for any other answer.</summary>
    private static async Task<bool?> Post(HttpClient http, string project, SentBatch batch)
    {
        using var content = new ByteArrayContent(batch.Body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/api/pelto/analytics/v1/{project}/batch") { Content = content };
        request.Headers.Add("Batch-Id", batch.Id);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            return null;
        }

        var text = await response.Content.ReadAsStringAsync();
        // Matches compact JSON text, so a space after the colon would yield null and fail the
        // check.
        return text.Contains("\"duplicate\":false", StringComparison.Ordinal) ? true
            : text.Contains("\"duplicate\":true", StringComparison.Ordinal) ? false
            : null;
    }

    private static byte[] Body(int round, int n, int events)
    {
        var text = new StringBuilder();
        for (var i = 0; i < events; i++)
        {
            // Since i stays below 40, steps of 100 keep the seq ranges of a round's batches apart:
            // round 2, n 5, i 3 gives 200503. Each event ends in a newline, the last included.
            text.Append(CultureInfo.InvariantCulture,
                $$$"""{"time":"2026-03-01T12:00:00Z","seq":{{{(round * 100_000) + (n * 100) + i}}},"event":"game_start","properties":{"mode_level":{{{i}}},"life_first":true}}""").Append('\n');
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Body is kept so that the resend carries the same bytes; Events is its line count, from which
    /// the expected total is summed.
    /// </summary>
    private sealed record SentBatch(string Id, byte[] Body, int Events);

    /// <summary>The server as a process of its own, so that it can be killed outright.</summary>
    private sealed class ServerChild : IAsyncDisposable
    {
        public const string Token = "kill-test-token";
        private const string Listening = "Now listening on: ";

        private readonly Process _process;

        private ServerChild(Process process, Uri address)
        {
            _process = process;
            // A timeout surfaces as TaskCanceledException, which the senders treat as the server
            // being gone.
            Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        }

        public HttpClient Http { get; }

        /// <summary>
        /// Returns only once the child has printed its address, so callers can post at once; an
        /// exit before that throws with the collected error output.
        /// </summary>
        public static async Task<ServerChild> StartAsync(TestStorage storage, string project)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Cadence.Services.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
            // Port 0 lets the system pick a free port, so the address must be read from the log.
            // The Lifetime category stays at Information because the Warning default would
            // suppress that line.
            string[] args =
            [
                dll,
                "--Services:Listen=http://127.0.0.1:0",
                .. storage.Settings.Select(s => "--Services:" + s),
                "--Services:AdminToken=" + Token,
                $"--Services:Projects:{project}:Name=Kill",
                "--Logging:LogLevel:Default=Warning",
                "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
            ];
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            // Continuations run asynchronously so that the awaiting test does not resume inside an
            // output callback, or inside the exit handler while it holds the lock.
            var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            var errors = new StringBuilder();
            process.OutputDataReceived += (_, line) =>
            {
                // Data is null at the end of the stream, which fails the pattern just as a line
                // without the prefix does.
                if (line.Data?.IndexOf(Listening, StringComparison.Ordinal) is { } at and >= 0)
                {
                    address.TrySetResult(new Uri(line.Data[(at + Listening.Length)..].Trim()));
                }
            };
            process.ErrorDataReceived += (_, line) =>
            {
                lock (errors)
                {
                    errors.AppendLine(line.Data);
                }
            };
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                lock (errors)
                {
                    // Has no effect once the address is set, so the deliberate kill later does not
                    // raise an error here.
                    address.TrySetException(new InvalidOperationException("the server exited before it listened: " + errors));
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            // Only a guard against a server that never starts; the test never waits on time otherwise.
            return new ServerChild(process, await address.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }

        /// <summary>Kills the process at once, as kill -9 does: nothing of it runs after.</summary>
        public void Kill()
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // Gone already.
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Waiting after the kill matters: the signal alone does not mean the process has gone
            // and released the storage.
            Kill();
            await _process.WaitForExitAsync();
            _process.Dispose();
            Http.Dispose();
        }
    }
}
