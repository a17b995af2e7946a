using System.Net;
using System.Net.Sockets;

namespace Cadence.Engine.Net;

/// <summary>
/// The process-wide HTTP client every web request goes through. One client keeps connections
/// pooled across requests; a bounded connection lifetime makes the pool notice DNS changes of the
/// game's servers instead of holding on to an old address for the whole session.
/// </summary>
internal sealed class WebClientPool
{
    /// <summary>Redirects followed before the last one is handed back unfollowed.</summary>
    internal const int MaxRedirects = 5;

    private static readonly Lazy<WebClientPool> s_shared = new(() => new WebClientPool(CreateHandler()), LazyThreadSafetyMode.ExecutionAndPublication);

    internal WebClientPool(HttpMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);

        // Each request carries its own time limit, so the client-wide one stays out of the way.
        Client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static WebClientPool Shared => s_shared.Value;

    public HttpClient Client { get; }

    /// <summary>
    /// The transport settings of the game. The handler refuses redirects from https to http on its
    /// own; the request turns such an unfollowed redirect into a protocol error.
    /// </summary>
    internal static SocketsHttpHandler CreateHandler() => new()
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,

        // A compressed answer of a few kilobytes can stand for gigabytes; the game's answers are
        // small, so they travel as they are and the size limit counts the bytes that arrive.
        AutomaticDecompression = DecompressionMethods.None,

        // Requests of unrelated services must not share hidden state; what a server needs is set as a header.
        UseCookies = false,
        ConnectCallback = ConnectAsync,
    };

    // Every connection is opened here, those of followed redirects included, so a plain-http redirect
    // from a local server to another machine is refused before anything is sent there.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        if (context.InitialRequestMessage.RequestUri is { } target && PlainHttpRule.Problem(target) is { } problem)
        {
            throw new HttpRequestException(HttpRequestError.ConnectionError, problem);
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
