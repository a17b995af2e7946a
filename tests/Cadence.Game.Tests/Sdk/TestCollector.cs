using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// A collector on 127.0.0.1 for the uploader: answers each request with the next planned status
/// (200 once the plan runs out) and keeps every body it was sent.
/// </summary>
internal sealed class TestCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _plan;
    private readonly Task _loop;

    public TestCollector(int port, params int[] statuses)
    {
        Port = port;
        _plan = new ConcurrentQueue<int>(statuses);
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Address => new("http://127.0.0.1:" + Port + "/events");

    /// <summary>Every request's body, split into its lines, in arrival order.</summary>
    public ConcurrentQueue<string[]> Requests { get; } = new();

    public IEnumerable<string> AcceptedLines => Requests.SelectMany(lines => lines);

    /// <summary>A port nothing listens on (yet).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending accept.
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                var body = await reader.ReadToEndAsync();
                Requests.Enqueue(body.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }

            context.Response.StatusCode = _plan.TryDequeue(out var status) ? status : 200;
            context.Response.Close();
        }
    }
}

/// <summary>Back-off waits that are recorded and return at once.</summary>
internal sealed class RecordingUploadClock : Cadence.Game.Sdk.Analytics.IUploadClock
{
    public ConcurrentQueue<TimeSpan> Delays { get; } = new();

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken)
    {
        Delays.Enqueue(delay);
        return Task.CompletedTask;
    }
}
