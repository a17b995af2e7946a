using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cadence.Services.Http;

/// <summary>
/// The answer form the game reads: {"code", "message", "data"}. A verdict on the request is sent
/// with HTTP 200 and its code in the envelope, because the game retries any other status and then
/// drops the answer's text; only a fault of the server itself answers a 5xx, which a retry may cure.
/// </summary>
public static class Envelope
{
    /// <summary>
    /// Non-ASCII text goes out as it is: the game unescapes an answer's backslash sequences before it
    /// reads the JSON, so the fewer escapes the better.
    /// </summary>
    public static JsonSerializerOptions Json { get; } = new(JsonSerializerDefaults.Web) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IResult Ok(object? data) => Results.Json(new Answer(200, "ok", data), Json);

    /// <summary>The success answer as the bytes sent, for an answer made once and sent many times.</summary>
    public static byte[] OkBytes(object? data) => JsonSerializer.SerializeToUtf8Bytes(new Answer(200, "ok", data), Json);

    /// <summary>Sends bytes made by <see cref="OkBytes"/>.</summary>
    public static IResult Send(byte[] answer) => Results.Bytes(answer, ContentType);

    public const string ContentType = "application/json; charset=utf-8";

    public static IResult Refuse(int code, string message, int status = StatusCodes.Status200OK) =>
        Results.Json(new Answer(code, message, null), Json, statusCode: status);

    private sealed record Answer(int Code, string Message, object? Data);
}

/// <summary>The codes this server answers with, so each refusal says plainly what was wrong.</summary>
public static class Codes
{
    public const int Malformed = 400;
    public const int BadSignature = 401;
    public const int StaleTime = 403;
    public const int UnknownProject = 404;
    public const int Replay = 409;
    public const int TooLarge = 413;
    public const int TooMany = 429;
    public const int ServerFault = 500;
}
