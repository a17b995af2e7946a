/*
 * Maps the HTTP routes that read and replace a project's configuration and read its feedback and
 * analytics. The routes share one group, whose filter runs before the handler: it asks AdminGate
 * first, then checks that the project is known, so the handlers repeat neither check. They work on
 * IServiceStore and answer through Envelope, for results and refusals alike. PutConfig checks the
 * whole body before it stores anything, so a refused body changes nothing.
 */
using System.Text.Json;
using Cadence.Services.Configuration;
using Cadence.Services.Http;
using Cadence.Services.Storage;

namespace Cadence.Services.Admin;

/// <summary>The studio's side: the configuration pairs per version, the feedback, the analytics totals.</summary>
public static class AdminEndpoints
{
    public const string Prefix = "/admin/api/projects/{projectId}";

    /// <summary>
    /// 65,536 bytes for the whole PUT body, counted before any JSON is parsed.
    /// </summary>
    private const int MaxBodyBytes = 64 * 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(Prefix).AddEndpointFilter(async (context, next) =>
        {
            var services = context.HttpContext.RequestServices;
            // Asked before the project lookup, so a caller the gate refuses gets the same answer
            // whether or not the project exists.
            if (services.GetRequiredService<AdminGate>().Check(context.HttpContext.Request) is { } refusal)
            {
                return refusal;
            }

            // Read from the route by name, so the key must match the placeholder in Prefix.
            var projectId = context.HttpContext.Request.RouteValues["projectId"] as string;
            return services.GetRequiredService<Projects>().Knows(projectId)
                ? await next(context)
                : Envelope.Refuse(Codes.UnknownProject, "unknown project", StatusCodes.Status404NotFound);
        });

        group.MapGet("/config/{version}", GetConfig);
        group.MapPut("/config/{version}", PutConfig);
        group.MapGet("/feedback", ListFeedback);
        group.MapGet("/analytics", CountAnalytics);
    }

    private static async Task<IResult> GetConfig(string projectId, string version, IServiceStore store, CancellationToken cancellation) =>
        ConfigEndpoints.TryVersion(version, out var code)
            ? Envelope.Ok(await store.GetConfigAsync(projectId, code, cancellation))
            : Envelope.Refuse(Codes.Malformed, "the version code is not a whole number", StatusCodes.Status400BadRequest);

    /// <summary>Replaces the version's pairs with the body's object of name → text, in its order.</summary>
    private static async Task<IResult> PutConfig(string projectId, string version, HttpRequest request, IServiceStore store, CancellationToken cancellation)
    {
        // Checked before the body is read, so a bad version is refused without reading it.
        if (!ConfigEndpoints.TryVersion(version, out var code))
        {
            return Bad("the version code is not a whole number");
        }

        var body = await BoundedBody.ReadAsync(request, MaxBodyBytes, cancellation);
        if (body is null)
        {
            return Envelope.Refuse(Codes.TooLarge, "body too large", StatusCodes.Status413PayloadTooLarge);
        }

        var pairs = new List<ConfigPair>();
        try
        {
            // Refusing duplicates makes {"a":"1","a":"2"} throw a JsonException, caught below,
            // instead of yielding two pairs with one name.
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Bad("the body must be an object of name to text");
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return Bad($"the value of '{member.Name}' must be text");
                }

                var value = member.Value.GetString()!;
                // A null problem means the pair is accepted; the first problem found ends the
                // request with its text as the message.
                if (PairRules.Problem(member.Name, value) is { } problem)
                {
                    return Bad(problem);
                }

                pairs.Add(new ConfigPair(member.Name, value));
            }
        }
        catch (JsonException)
        {
            return Bad("the body is not JSON, or names a pair twice");
        }

        // Exactly MaxPairs is still accepted. The body limit has already bounded how many pairs
        // can be collected by now.
        if (pairs.Count > PairRules.MaxPairs)
        {
            return Bad($"at most {PairRules.MaxPairs} pairs per version");
        }

        // The only write, reached once every check has passed. An empty object passes them too and
        // arrives as an empty list.
        await store.SetConfigAsync(projectId, code, pairs, cancellation);
        return Envelope.Ok(pairs);
    }

    private static async Task<IResult> ListFeedback(string projectId, int? limit, IServiceStore store, CancellationToken cancellation)
    {
        // No limit means 50, and others are pulled into range: 0 becomes 1 and 9999 becomes 500.
        var list = await store.ListFeedbackAsync(projectId, Math.Clamp(limit ?? 50, 1, 500), cancellation);
        // DeviceJson is held as text and parsed here, so the answer carries it as nested JSON and
        // not as a quoted string. ToList does that parsing now, before the response is written.
        return Envelope.Ok(list.Select(f => new
        {
            f.DeviceNum,
            f.RequestTime,
            f.ReceivedAt,
            f.Address,
            f.ProjectChannel,
            f.ProjectVersion,
            f.Type,
            f.Email,
            f.Content,
            Device = JsonSerializer.Deserialize<JsonElement>(f.DeviceJson),
        }).ToList());
    }

    private static async Task<IResult> CountAnalytics(string projectId, IServiceStore store, CancellationToken cancellation) =>
        Envelope.Ok(await store.CountAnalyticsAsync(projectId, cancellation));

    private static IResult Bad(string message) => Envelope.Refuse(Codes.Malformed, message, StatusCodes.Status400BadRequest);
}
