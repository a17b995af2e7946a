using System.Text;

namespace Cadence.Engine.Net;

/// <summary>
/// Everything a finished exchange produced, built off the main thread and handed over whole, so the
/// game never sees half of an answer.
/// </summary>
internal sealed class WebOutcome
{
    private WebOutcome(WebRequestResult result, int responseCode, string? error, byte[] data, IReadOnlyDictionary<string, string> headers, Encoding textEncoding)
    {
        Result = result;
        ResponseCode = responseCode;
        Error = error;
        Data = data;
        Headers = headers;
        TextEncoding = textEncoding;
    }

    public static IReadOnlyDictionary<string, string> NoHeaders { get; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebOutcome Aborted { get; } = Failure(WebRequestResult.Aborted, "The request was aborted.");

    public WebRequestResult Result { get; }

    public int ResponseCode { get; }

    public string? Error { get; }

    public byte[] Data { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public Encoding TextEncoding { get; }

    /// <summary>A complete answer from the server, good or bad.</summary>
    public static WebOutcome Answer(WebRequestResult result, int responseCode, string? error, byte[] data, IReadOnlyDictionary<string, string> headers, Encoding textEncoding) =>
        new(result, responseCode, error, data, headers, textEncoding);

    /// <summary>No usable answer: no status, body or headers.</summary>
    public static WebOutcome Failure(WebRequestResult result, string error) =>
        new(result, 0, error, [], NoHeaders, Encoding.UTF8);
}
