using System.Security.Cryptography;
using Cadence.Services.Http;
using Cadence.Services.Storage;

namespace Cadence.Services.Analytics;

/// <summary>
/// The analytics collector: one POST per batch, one JSON object a line. The game reads only the
/// status: 2xx is taken, 4xx (but 408 and 429) is dropped for good, anything else is sent again
/// later, so a batch the server has already kept must answer 200 again rather than fail.
/// </summary>
public static class IngestEndpoint
{
    public const string Route = "/api/pelto/analytics/v1/{projectId}/batch";

    /// <summary>A sender's own id for a batch; without one the batch is known by the SHA-256 of its body, which a resend repeats byte for byte.</summary>
    public const string BatchIdHeader = "Batch-Id";

    private const int MaxBatchIdLength = 128;

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(Route, Ingest);

    private static async Task<IResult> Ingest(string projectId, HttpRequest request, Projects projects, IServiceStore store, TimeProvider clock, AnalyticsOptions options, CancellationToken cancellation)
    {
        if (!projects.Knows(projectId))
        {
            return Envelope.Refuse(Codes.UnknownProject, "unknown project", StatusCodes.Status404NotFound);
        }

        using var body = await PooledBody.ReadAsync(request, options.MaxBodyBytes, cancellation);
        if (body is null)
        {
            return Envelope.Refuse(Codes.TooLarge, $"batch larger than {options.MaxBodyBytes} bytes", StatusCodes.Status413PayloadTooLarge);
        }

        if (!BatchLines.TryRead(body.Span, options.MaxEvents, out var events, out var problem))
        {
            return Envelope.Refuse(Codes.Malformed, problem, problem.StartsWith("more than", StringComparison.Ordinal) ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest);
        }

        var sha = Convert.ToHexStringLower(SHA256.HashData(body.Span));
        var batchId = request.Headers[BatchIdHeader].ToString();
        if (batchId.Length == 0)
        {
            batchId = sha;
        }
        else if (batchId.Length > MaxBatchIdLength || batchId.Any(char.IsControl))
        {
            return Envelope.Refuse(Codes.Malformed, $"the batch id must be at most {MaxBatchIdLength} printable characters", StatusCodes.Status400BadRequest);
        }

        var outcome = await store.AddBatchAsync(new AnalyticsBatch(projectId, batchId, sha, clock.GetUtcNow(), events), cancellation);
        return outcome switch
        {
            BatchOutcome.Stored => Envelope.Ok(new { Events = events.Count, Duplicate = false }),
            BatchOutcome.Duplicate => Envelope.Ok(new { Events = events.Count, Duplicate = true }),
            _ => Envelope.Refuse(Codes.Replay, "this batch id was used for another batch", StatusCodes.Status409Conflict),
        };
    }
}
