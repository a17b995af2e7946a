/*
 * Runs a small HTTP/1.1 endpoint inside the test process, so that request code is exercised over
 * real sockets, with TLS when a certificate is given. The constructor starts an accept loop that
 * hands each connection to a task of its own; that task parses one request, records it, asks the
 * responder for a Reply and writes the encoded bytes. A Reply can also be malformed, cut short,
 * slow or never sent. The test thread and the server tasks meet through concurrent queues, a
 * semaphore and a cancellation source. Responder exceptions are queued and surface from Dispose,
 * so a test has to dispose the server to see them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Cadence.Engine.Tests.Net;

/// <summary>A request as the loopback server read it off the wire.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>What the loopback server does with one request.</summary>
internal sealed record Reply
{
    public int Status { get; init; } = 200;

    public byte[] Body { get; init; } = [];

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>Announces a longer body than is sent, then hangs up.</summary>
    public int? AnnouncedLength { get; init; }

    /// <summary>Reads the request and never answers.</summary>
    public bool NeverAnswers { get; init; }

    /// <summary>A pause after the head and the first half of the body, before the rest: a slow body.</summary>
    public TimeSpan PauseMidBody { get; init; }

    /// <summary>Bytes written instead of a well-formed answer.</summary>
    public byte[]? Raw { get; init; }

    public static Reply Text(int status, string body, params string[] headerPairs) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(body), Headers = Pairs(headerPairs) };

    public static Reply Redirect(string location, int status = 302) =>
        new() { Status = status, Headers = Pairs("Location", location) };

    public static Reply Silence { get; } = new() { NeverAnswers = true };

    public static IReadOnlyList<KeyValuePair<string, string>> Pairs(params string[] flat)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        // Stops at the last full pair: three entries give one pair and the odd third is dropped
        // instead of being indexed past the end.
        for (var i = 0; i + 1 < flat.Length; i += 2)
        {
            pairs.Add(new(flat[i], flat[i + 1]));
        }

        return pairs;
    }

    public byte[] Encode()
    {
        if (Raw is not null)
        {
            return Raw;
        }

        // Built only to look up the standard reason phrase for the code, such as "Not Found" for
        // 404.
        using var reason = new HttpResponseMessage((HttpStatusCode)Status);
        // AnnouncedLength wins over the real length: 5 body bytes announced as 100 leave the
        // client waiting for 95 that never come. "Connection: close" matches the server's one
        // request per connection.
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(Status).Append(' ').Append(reason.ReasonPhrase).Append("\r\n")
            .Append("Content-Length: ").Append(AnnouncedLength ?? Body.Length).Append("\r\n")
            .Append("Connection: close\r\n");
        foreach (var (name, value) in Headers)
        {
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        head.Append("\r\n");
        // The body goes last and unchanged, so it is always the tail of the array; ServeAsync
        // counts back from the end to split it.
        return [.. Encoding.Latin1.GetBytes(head.ToString()), .. Body];
    }
}

/// <summary>
/// A tiny HTTP/1.1 responder on 127.0.0.1 with a port of its own. It serves a bounded number of
/// connections, one request each, gives each at most a few seconds, and stops when disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int MaxConnections = 16;
    private const int MaxHeadBytes = 64 * 1024;
    private static readonly TimeSpan s_connectionLimit = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan s_shutdownLimit = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Reply> _respond;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly ConcurrentQueue<Exception> _faults = new();
    private readonly ConcurrentQueue<Task> _connections = new();
    /// <summary>
    /// Counts requests read but not yet waited for, so one that arrives before WaitForRequest is
    /// called is not missed.
    /// </summary>
    private readonly SemaphoreSlim _arrivals = new(0);
    private readonly Task _accepting;

    public LoopbackServer(Func<ReceivedRequest, Reply> respond, X509Certificate2? certificate = null)
    {
        _respond = respond;
        _certificate = certificate;
        // Start comes first: it binds the real port that the next line reads, and the accept loop
        // needs a listening socket.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptAsync);
    }

    public LoopbackServer(Reply reply)
        : this(_ => reply)
    {
    }

    public int Port { get; }

    /// <summary>
    /// A snapshot: requests that arrive later do not show up in a list already handed out.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => [.. _received];

    public string Url(string pathAndQuery = "/") =>
        $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>A loopback port nothing listens on, for refused connections.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Blocks until a request has been read, so a test can act while it is in flight.</summary>
    public void WaitForRequest() =>
        Assert.True(_arrivals.Wait(s_connectionLimit), "The loopback server received no request.");

    public void Dispose()
    {
        // The order matters. Cancelling first lets the accept loop recognise the broken accept as
        // a normal stop, and the tasks get up to five seconds to end before the token source and
        // semaphore they use are disposed.
        _stop.Cancel();
        _listener.Stop();
        Task.WaitAll([_accepting, .. _connections], s_shutdownLimit);
        _stop.Dispose();
        _arrivals.Dispose();
        if (!_faults.IsEmpty)
        {
            throw new AggregateException("The loopback server's responder failed.", _faults);
        }
    }

    private async Task AcceptAsync()
    {
        for (var i = 0; i < MaxConnections; i++)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }

            // Served on its own task so that a silent or slow connection does not keep the next
            // one, such as a followed redirect, from being accepted.
            _connections.Enqueue(Task.Run(() => ServeAsync(client)));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        // Ends at whichever comes first, Dispose or the connection limit.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(s_connectionLimit);
        var token = limit.Token;
        try
        {
            Stream stream = connection.GetStream();
            if (_certificate is not null)
            {
                var secure = new SslStream(stream);
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _certificate }, token);
                stream = secure;
            }

            // By now this is the TLS stream if there is a certificate; disposing it also closes
            // the network stream it wraps.
            await using var _ = stream;
            var request = await ReadRequestAsync(stream, token);
            if (request is null)
            {
                return;
            }

            // Recorded before the semaphore is released, so a test woken by WaitForRequest finds
            // the request in Received.
            _received.Enqueue(request);
            _arrivals.Release();
            Reply reply;
            try
            {
                reply = _respond(request);
            }
            catch (Exception exception)
            {
                // The client just sees the connection close without an answer; the exception
                // itself reaches the test through Dispose.
                _faults.Enqueue(exception);
                return;
            }

            if (reply.NeverAnswers)
            {
                // Keeps the connection open without a byte sent until the token ends it, by the
                // connection limit or by Dispose.
                await Task.Delay(Timeout.Infinite, token);
                return;
            }

            var answer = reply.Encode();
            // With a 60-byte head and a 5-byte body the array has 65 bytes, so 65 - (5 - 2) = 62
            // go out first: the head and 2 body bytes, then 3 after the pause. Without a pause
            // everything goes out at once.
            var firstPart = reply.PauseMidBody > TimeSpan.Zero ? answer.Length - (reply.Body.Length - (reply.Body.Length / 2)) : answer.Length;
            await stream.WriteAsync(answer.AsMemory(0, firstPart), token);
            await stream.FlushAsync(token);
            if (firstPart < answer.Length)
            {
                await Task.Delay(reply.PauseMidBody, token);
                await stream.WriteAsync(answer.AsMemory(firstPart), token);
                await stream.FlushAsync(token);
            }
        }
        catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            // The client hanging up, timing out or aborting is what several tests are about.
        }
    }

    private static async Task<ReceivedRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeadBytes];
        var filled = 0;
        int headEnd;
        // A read may end anywhere, so the whole filled part is searched again each time, and it
        // may already hold the start of the body. A full buffer or a client that closes early
        // gives null, and the request is not recorded.
        while ((headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (filled == buffer.Length)
            {
                return null;
            }

            var read = await stream.ReadAsync(buffer.AsMemory(filled), token);
            if (read == 0)
            {
                return null;
            }

            filled += read;
        }

        var lines = Encoding.Latin1.GetString(buffer, 0, headEnd).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Names ignore case, and a repeated header keeps only its last value.
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }

        // A request without Content-Length is taken to have no body.
        var length = headers.TryGetValue("Content-Length", out var announced) ? int.Parse(announced, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        // Body bytes that came in with the head: with headEnd 100, 110 bytes filled and a length
        // of 20, 110 - 104 = 6 are copied and 14 are still to be read.
        var already = Math.Min(filled - (headEnd + 4), length);
        buffer.AsSpan(headEnd + 4, already).CopyTo(body);
        // Throws an IOException if the client hangs up early; ServeAsync swallows it and the
        // request is never recorded.
        await stream.ReadExactlyAsync(body.AsMemory(already), token);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }
}
