/*
 * Takes a feedback upload through a row of checks and stores it only if all pass; the first that
 * fails ends the request with a refusal. Submit limits by address, reads a bounded body, checks
 * its content, project and device limit, then the headers, the time and the signature, and leaves
 * it to the store's insert to settle whether the request is a replay. UploadGuards holds the
 * limiters that count across requests, and RequestClock puts the server's time on the clients'
 * scale.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Cadence.Services.Http;
using Cadence.Services.Storage;

namespace Cadence.Services.Uploads;

/// <summary>
/// The signed feedback upload. The signature is the MD5 of "projectId:deviceNum:requestTime:body"
/// over the exact bytes received; the project id ships in every client, so it proves the request
/// arrived as it was signed, not who signed it. Abuse is bounded by the time window, the replay
/// check and the rate limits per address and per device number.
/// </summary>
public static class SubmitEndpoint
{
    public const string Route = "/api/pelto/event/v1/submit";

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(Route, Submit);

    private static async Task<IResult> Submit(HttpContext context, Projects projects, IServiceStore store, TimeProvider clock, UploadGuards guards, CancellationToken cancellation)
    {
        var request = context.Request;
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (!guards.PerAddress.TryAcquire(address))
        {
            return Envelope.Refuse(Codes.TooMany, "too many uploads from this address; try later");
        }

        // The bytes are kept as received because the signature covers them; JSON written out again
        // from the parsed fields could differ in spacing and no longer match.
        var body = await BoundedBody.ReadAsync(request, guards.Options.MaxBodyBytes, cancellation);
        if (body is null)
        {
            return Envelope.Refuse(Codes.TooLarge, $"body larger than {guards.Options.MaxBodyBytes} bytes");
        }

        if (!SubmitBody.TryRead(body, out var submitted, out var problem))
        {
            return Envelope.Refuse(Codes.Malformed, problem);
        }

        if (!projects.Knows(submitted.ProjectId))
        {
            return Envelope.Refuse(Codes.UnknownProject, "unknown project");
        }

        // Keyed by project and device together, so the same device number in two projects has two
        // allowances. Coming after the project check, it counts nothing for unknown projects.
        if (!guards.PerDevice.TryAcquire(submitted.ProjectId + ":" + submitted.DeviceNum))
        {
            return Envelope.Refuse(Codes.TooMany, "too many uploads from this device; try later");
        }

        // Kept as text, since the text is what was signed: "+5" and "5" are one number but give
        // different signatures. A missing header reads as empty; one sent twice is joined with a
        // comma and fails as a number below.
        var timeText = request.Headers["requestTime"].ToString();
        var signature = request.Headers["apiSign"].ToString();
        if (timeText.Length == 0 || signature.Length == 0)
        {
            return Envelope.Refuse(Codes.Malformed, "the apiSign and requestTime headers are required");
        }

        if (request.Query.TryGetValue("requestTime", out var queryTime) && queryTime.ToString() != timeText)
        {
            return Envelope.Refuse(Codes.Malformed, "the requestTime of the address and of the header differ");
        }

        if (!long.TryParse(timeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var requestTime))
        {
            return Envelope.Refuse(Codes.Malformed, "requestTime is not a whole number of seconds");
        }

        // Read once, so the window test and the limit handed to the store rest on the same moment.
        // With a skew of 300 and now at 10,000, times from 9,700 to 10,300 pass, both ends
        // included.
        var now = RequestClock.Now(clock);
        var skew = guards.Options.ClockSkewSeconds;
        if (Math.Abs(requestTime - now) > skew)
        {
            return Envelope.Refuse(Codes.StaleTime, $"requestTime is more than {skew} seconds from the server's time");
        }

        if (!SignatureMatches(submitted.ProjectId, submitted.DeviceNum, timeText, body, signature))
        {
            return Envelope.Refuse(Codes.BadSignature, "the signature does not match the request");
        }

        // The signature is stored in lower case because SignatureMatches accepts either case; a
        // resend in capitals is then still found as a replay.
        var feedback = new Feedback(
            submitted.ProjectId, submitted.DeviceNum, requestTime, signature.ToLowerInvariant(), clock.GetUtcNow(), address,
            submitted.ProjectChannel, submitted.ProjectVersion, submitted.Type, submitted.Email, submitted.Content, submitted.DeviceJson);
        // Signatures from before now - skew can be forgotten, as the time check already refuses
        // requests that old.
        return await store.AddFeedbackAsync(feedback, now - skew, cancellation) == FeedbackOutcome.Stored
            ? Envelope.Ok(null)
            : Envelope.Refuse(Codes.Replay, "this request was received before");
    }

    /// <summary>Whether <paramref name="signature"/> is the game's MD5 over the fields and the body as received.</summary>
    public static bool SignatureMatches(string projectId, string deviceNum, string requestTime, byte[] body, string signature)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(signature);
        var prefix = Encoding.UTF8.GetBytes(projectId + ":" + deviceNum + ":" + requestTime + ":");
        var signed = new byte[prefix.Length + body.Length];
        prefix.CopyTo(signed, 0);
        body.CopyTo(signed, prefix.Length);
#pragma warning disable CA5351 // the game's signature format is MD5: an integrity check, not a secret
        var expected = Convert.ToHexStringLower(MD5.HashData(signed));
#pragma warning restore CA5351
        // The comparison is byte by byte, hence lower case on both sides. A signature of another
        // length gives false, and a non-ASCII character becomes '?', which no hex digest contains.
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature.ToLowerInvariant()));
    }
}

/// <summary>The rate limits and bounds of the uploads, one set per server.</summary>
public sealed class UploadGuards(UploadOptions options, TimeProvider clock)
{
    public UploadOptions Options { get; } = options;

    public WindowLimiter PerAddress { get; } = new(clock, TimeSpan.FromSeconds(options.RateWindowSeconds), options.PerAddress);

    public WindowLimiter PerDevice { get; } = new(clock, TimeSpan.FromSeconds(options.RateWindowSeconds), options.PerDevice);
}

/// <summary>The game's request time: whole seconds since 1970-01-01 08:00 UTC, that is the Unix time less 28,800.</summary>
public static class RequestClock
{
    public const long Offset = 8 * 3600;

    /// <summary>
    /// A Unix time of 1,700,000,000 gives 1,699,971,200, the scale on which requestTime is
    /// compared.
    /// </summary>
    public static long Now(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return clock.GetUtcNow().ToUnixTimeSeconds() - Offset;
    }
}
