using System.Net;

namespace Cadence.Game.Sdk.Analytics;

/// <summary>Which collector addresses the game will send analytics to.</summary>
public static class CollectorAddress
{
    /// <summary>
    /// An absolute https address, or http to this machine only (a collector under test or a local
    /// relay); anything else would put players' events on the wire in the clear.
    /// </summary>
    public static bool TryParse(string? text, out Uri? address, out string error)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            error = "Analytics collector address is not an absolute URL: '" + text + "'";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)))
        {
            address = uri;
            error = "";
            return true;
        }

        error = "Analytics collector address must use https (http only for this machine): '" + text + "'";
        return false;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
