using System.Globalization;
using Cadence.Services.Http;

namespace Cadence.Services.Configuration;

/// <summary>The online configuration the game fetches at every start: this version's pairs, keyed "VERSION_NAME".</summary>
public static class ConfigEndpoints
{
    public const string Route = "/api/pelto/game/config/v1/{projectId}/{version}/prefix";

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Route, Answer);

    private static async Task<IResult> Answer(string projectId, string version, Projects projects, ConfigCache cache)
    {
        if (!projects.Knows(projectId))
        {
            return Envelope.Refuse(Codes.UnknownProject, "unknown project");
        }

        if (!TryVersion(version, out var code))
        {
            return Envelope.Refuse(Codes.Malformed, "the version code is not a whole number");
        }

        return Envelope.Send(await cache.AnswerAsync(projectId, code));
    }

    /// <summary>A version code as the game writes it: decimal digits of a non-negative 32-bit number.</summary>
    public static bool TryVersion(string text, out int code) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out code);
}
