using System.Diagnostics;

namespace Cadence.Services.Load;

/// <summary>What one phase measured.</summary>
internal sealed record PhaseResult(long Requests, long Errors, double Seconds, double P50Ms, double P99Ms, double ClientCores, double ServerCores)
{
    public double PerSecond => Requests / Seconds;
}

/// <summary>
/// Runs one request per call on many workers at once until the time or the count is used up,
/// timing each request and the CPU both sides spent.
/// </summary>
internal static class Workers
{
    /// <param name="request">One request of worker i; false when it failed.</param>
    public static async Task<PhaseResult> RunAsync(int workers, TimeSpan duration, long maxRequests, ServerProcess server, Func<int, Task<bool>> request)
    {
        var latencies = Enumerable.Range(0, workers).Select(_ => new Latencies()).ToArray();
        long issued = 0;
        long errors = 0;
        var self = Process.GetCurrentProcess();
        var clientCpu = self.TotalProcessorTime;
        var serverCpu = server.Cpu;
        var clock = Stopwatch.StartNew();
        var deadline = duration.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;

        async Task Work(int i)
        {
            var mine = latencies[i];
            while (clock.ElapsedTicks < deadline && Interlocked.Increment(ref issued) <= maxRequests)
            {
                var started = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await request(i);
                }
                catch (Exception fault) when (fault is HttpRequestException or TaskCanceledException or IOException)
                {
                    ok = false;
                }

                mine.Add(Stopwatch.GetTimestamp() - started);
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, workers).Select(i => Task.Run(() => Work(i))));
        var seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        var client = (self.TotalProcessorTime - clientCpu).TotalSeconds / seconds;
        var serverCores = (server.Cpu - serverCpu).TotalSeconds / seconds;
        var (p50, p99) = Latencies.Percentiles(latencies);
        return new PhaseResult(latencies.Sum(l => (long)l.Count), errors, seconds, p50, p99, client, serverCores);
    }

    /// <summary>A client with one connection pool big enough for every worker.</summary>
    public static HttpClient Client(Uri address, int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        UseProxy = false,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(30),
    };
}
