using System.Globalization;
using Cadence.Services.Http;
using Cadence.Services.Storage;

namespace Cadence.Services.Configuration;

/// <summary>The online configuration the game fetches at every start: this version's pairs, keyed "VERSION_NAME".</summary>
public static class ConfigEndpoints
{
    public const string Route = "/api/pelto/game/config/v1/{projectId}/{version}/prefix";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Route, Answer);

    private static async Task<IResult> Answer(string projectId, string version, Projects projects, IServiceStore store, CancellationToken cancellation)
    {
        if (!projects.Knows(projectId))
        {
            return Envelope.Refuse(Codes.UnknownProject, "unknown project");
        }

        if (!TryVersion(version, out var code))
        {
            return Envelope.Refuse(Codes.Malformed, "the version code is not a whole number");
        }

        var pairs = await store.GetConfigAsync(projectId, code, cancellation);
        var prefix = code.ToString(CultureInfo.InvariantCulture) + "_";
        return Envelope.Ok(pairs.Select(pair => new Pair(prefix + pair.Name, pair.Value)).ToList());
    }

    /// <summary>A version code as the game writes it: decimal digits of a non-negative 32-bit number.</summary>
    public static bool TryVersion(string text, out int code) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out code);

    // The members' names are the game's.
#pragma warning disable IDE1006
    private sealed record Pair(string configKey, string configValue);
#pragma warning restore IDE1006
}
