using System.Security.Cryptography;
using System.Text;
using Cadence.Services.Http;

namespace Cadence.Services.Admin;

/// <summary>
/// The admin endpoints' door: "Authorization: Bearer TOKEN" against the configured token. The
/// token is hashed on both sides first, so the comparison takes the same time whatever the length
/// or the first wrong character. An empty configured token keeps the door shut.
/// </summary>
public sealed class AdminGate(string token)
{
    private readonly byte[]? _expected = token.Length == 0 ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Null when the request may pass; otherwise the refusal to answer.</summary>
    public IResult? Check(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_expected is null)
        {
            return Envelope.Refuse(StatusCodes.Status403Forbidden, "admin endpoints are off: no admin token is set", StatusCodes.Status403Forbidden);
        }

        const string Scheme = "Bearer ";
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return Unauthorized("admin token missing");
        }

        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header[Scheme.Length..]));
        return CryptographicOperations.FixedTimeEquals(given, _expected) ? null : Unauthorized("admin token wrong");
    }

    private static IResult Unauthorized(string message) =>
        Envelope.Refuse(StatusCodes.Status401Unauthorized, message, StatusCodes.Status401Unauthorized);
}
