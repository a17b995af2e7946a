using System.Net;

namespace Cadence.Engine.Net;

/// <summary>
/// Where an unencrypted request may go: only to this machine, where a development server runs and
/// nothing travels over a network. Everything else has to be https, so no player's data or answer
/// can be read or changed on the way.
/// </summary>
internal static class PlainHttpRule
{
    /// <summary>Why <paramref name="uri"/> must not be sent, or null when it may.</summary>
    public static string? Problem(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttp || IsLoopback(uri))
        {
            return null;
        }

        return $"WebRequest: refused to send to '{uri.GetLeftPart(UriPartial.Authority)}' over plain http; only this machine (127.0.0.0/8, ::1, localhost) may be reached without https.";
    }

    // The address itself decides, so a name that merely resolves here (a hosts-file entry) stays remote.
    private static bool IsLoopback(Uri uri) =>
        IPAddress.TryParse(uri.DnsSafeHost, out var address)
            ? IPAddress.IsLoopback(address)
            : string.Equals(uri.DnsSafeHost, "localhost", StringComparison.OrdinalIgnoreCase);
}
