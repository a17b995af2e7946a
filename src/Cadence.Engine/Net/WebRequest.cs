using System.Text;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Net;

/// <summary>
/// One HTTP exchange with a game server. Create it with <see cref="Get"/> or <see cref="Post(string, string, string)"/>,
/// set headers and a time limit, then <see cref="Send"/> it once. The answer is read on the main
/// thread once <see cref="IsDone"/>: every failure is reported through <see cref="Result"/>,
/// <see cref="ResponseCode"/> and <see cref="Error"/>, never thrown.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The abort source never gets a timer or wait handle, so it holds nothing to release; disposing it would race a late Abort.")]
public sealed class WebRequest
{
    private const string JsonContentType = "application/json";
    private const string BinaryContentType = "application/octet-stream";

    private readonly Uri _uri;
    private readonly HttpMethod _method;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly Dictionary<string, KeyValuePair<string, string>> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _abort = new();
    private float _timeoutSeconds;
    private long _maxResponseBytes = DefaultMaxResponseBytes;
    private WebRequestOperation? _operation;
    private volatile bool _abortRequested;
    private volatile WebOutcome? _outcome;
    private string? _text;

    private WebRequest(string url, HttpMethod method, byte[]? body, string? contentType)
    {
        _uri = ParseUrl(url);
        _method = method;
        _body = body;
        if (!string.IsNullOrEmpty(contentType))
        {
            HttpHeaderRules.ValidateValue("Content-Type", contentType, nameof(contentType));
            _contentType = contentType;
        }
    }

    /// <summary>A GET of <paramref name="url"/> (https, or http to this machine only).</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    /// <summary>A POST of <paramref name="body"/>, sent as UTF-8 under <paramref name="contentType"/> (none when empty).</summary>
    public static WebRequest Post(string url, string body, string contentType = JsonContentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new(url, HttpMethod.Post, Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>A POST of a copy of <paramref name="body"/>, sent as it is under <paramref name="contentType"/> (none when empty).</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = BinaryContentType)
    {
        ArgumentNullException.ThrowIfNull(body);

        // A copy, so that a body signed before the call is the body that goes out.
        return new(url, HttpMethod.Post, (byte[])body.Clone(), contentType);
    }

    public string Url => _uri.OriginalString;

    /// <summary>
    /// Why a request to <paramref name="url"/> cannot be made (not an http or https address, or
    /// plain http to another machine), or null when it can. Lets a caller refuse with its own words
    /// instead of catching the constructor's exception.
    /// </summary>
    public static string? AddressProblem(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return TryParseUrl(url, out var uri, out var problem) ? PlainHttpRule.Problem(uri) : problem;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method => _method.Method;

    /// <summary>
    /// The time limit of this attempt in real seconds, from sending until the whole answer has
    /// arrived; 0 means none. A retry is a new request with a limit of its own.
    /// </summary>
    public float TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ThrowIfSent(nameof(TimeoutSeconds));
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "WebRequest.TimeoutSeconds must be 0 (no limit) or more.");
            }

            _timeoutSeconds = value;
        }
    }

    /// <summary>The most an answer's body may hold unless a request says otherwise: far more than a game server sends.</summary>
    public const long DefaultMaxResponseBytes = 1 << 20;

    /// <summary>
    /// The most bytes the answer's body may hold, as they arrive (answers are not decompressed).
    /// A larger one, announced or not, is refused whole as a <see cref="WebRequestResult.ProtocolError"/>
    /// with no code and no data, without reading it further; 0 takes only an empty body.
    /// </summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ThrowIfSent(nameof(MaxResponseBytes));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxResponseBytes = value;
        }
    }

    /// <summary>Whether the request has finished, as seen from the main thread.</summary>
    public bool IsDone => _outcome is not null;

    public WebRequestResult Result => _outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The HTTP status of a complete answer; 0 when none came (refused, unresolved, timed out, aborted, broken off).</summary>
    public int ResponseCode => _outcome?.ResponseCode ?? 0;

    /// <summary>One line saying what went wrong, or null when the request succeeded or is not done.</summary>
    public string? Error => _outcome?.Error;

    /// <summary>The body of the answer; empty until done and when there was none.</summary>
    public byte[] Data => _outcome?.Data ?? [];

    /// <summary>The body decoded by the charset the server named, UTF-8 otherwise, without a byte-order mark.</summary>
    public string Text => _outcome is { } outcome ? _text ??= Decode(outcome) : "";

    /// <summary>The answer's headers, by case-insensitive name; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _outcome?.Headers ?? WebOutcome.NoHeaders;

    /// <summary>The operation made by <see cref="Send"/>, or null before it.</summary>
    public WebRequestOperation? Operation => _operation;

    internal string Host => _uri.IsDefaultPort ? _uri.Host : $"{_uri.Host}:{_uri.Port}";

    /// <summary>
    /// Sets a request header, replacing one of the same name. Names must be HTTP tokens and values
    /// printable ASCII, so no caller text can break into another header.
    /// </summary>
    /// <exception cref="ArgumentException">The name or value is not allowed.</exception>
    /// <exception cref="InvalidOperationException">The request was sent, or the header describes a body and there is none.</exception>
    public void SetRequestHeader(string name, string value)
    {
        HttpHeaderRules.ValidateName(name, nameof(name));
        HttpHeaderRules.ValidateValue(name, value, nameof(value));
        ThrowIfSent(nameof(SetRequestHeader));
        if (_body is null && HttpHeaderRules.IsBodyHeader(name))
        {
            throw new InvalidOperationException($"WebRequest.SetRequestHeader: '{name}' describes a body, and this {Method} request has none.");
        }

        _headers[name] = new KeyValuePair<string, string>(name, value);
    }

    /// <summary>The value set for a request header, or null.</summary>
    public string? GetRequestHeader(string name) =>
        name is not null && _headers.TryGetValue(name, out var header) ? header.Value : null;

    /// <summary>A header of the answer by case-insensitive name, or null.</summary>
    public string? GetResponseHeader(string name) =>
        name is not null && ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// Starts the exchange on the thread pool. Completion is delivered to the main thread of the
    /// runtime that is current now, at its next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was already sent, or no runtime is running.</exception>
    public WebRequestOperation Send() => SendThrough(WebClientPool.Shared);

    /// <summary>
    /// Stops the request; it finishes as <see cref="WebRequestResult.Aborted"/> at the next frame,
    /// even when its answer had already arrived. Does nothing once the request is done.
    /// </summary>
    public void Abort()
    {
        if (IsDone || _abortRequested)
        {
            return;
        }

        _abortRequested = true;
        if (_operation is not null)
        {
            // Cancellation callbacks tear down the connection; that work belongs off the main thread.
            _ = _abort.CancelAsync();
        }
    }

    internal WebRequestOperation SendThrough(WebClientPool pool)
    {
        ThrowIfSent(nameof(Send));
        if (!Runtime.HasCurrent)
        {
            throw new InvalidOperationException("WebRequest.Send: no game runtime is running to receive the answer.");
        }

        var operation = new WebRequestOperation(this, Runtime.Current.Dispatcher);
        _operation = operation;
        if (_abortRequested)
        {
            operation.Deliver(WebOutcome.Aborted);
        }
        else
        {
            operation.Start(pool.Client, _abort.Token);
        }

        return operation;
    }

    /// <summary>Makes the request's outcome visible; runs on the main thread.</summary>
    internal void Complete(WebOutcome outcome) =>
        _outcome = _abortRequested ? WebOutcome.Aborted : outcome;

    internal HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(_method, _uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            if (_contentType is not null)
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
            }
        }

        foreach (var (name, value) in _headers.Values)
        {
            if (HttpHeaderRules.IsBodyHeader(name))
            {
                var contentHeaders = message.Content!.Headers;
                contentHeaders.Remove(name);
                contentHeaders.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return message;
    }

    private static Uri ParseUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!TryParseUrl(url, out var uri, out var problem) || (problem = PlainHttpRule.Problem(uri)) is not null)
        {
            throw new ArgumentException(problem, nameof(url));
        }

        return uri;
    }

    private static bool TryParseUrl(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string? problem)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            uri = null;
            problem = $"WebRequest: '{url.ReplaceLineEndings(" ")}' is not an http or https address.";
            return false;
        }

        problem = null;
        return true;
    }

    private static string Decode(WebOutcome outcome)
    {
        var bytes = outcome.Data.AsSpan();
        var preamble = outcome.TextEncoding.Preamble;
        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return outcome.TextEncoding.GetString(bytes);
    }

    private void ThrowIfSent(string member)
    {
        if (_operation is not null)
        {
            throw new InvalidOperationException($"WebRequest.{member}: the request was already sent; make a new one to try again.");
        }
    }
}
