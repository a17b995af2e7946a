namespace Cadence.Engine.Raylib;

/// <summary>
/// Which addresses the game may hand to the system: web pages and mail only. Anything else (files,
/// custom handlers, scripts) could start programs on the player's machine, so it is refused.
/// </summary>
public static class UrlPolicy
{
    /// <summary>True, with the parsed address, for a well-formed http, https or mailto address.</summary>
    public static bool TryAccept(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        var accepted = parsed.Scheme switch
        {
            "http" or "https" => parsed.Host.Length > 0,
            "mailto" => parsed.AbsoluteUri.Length > "mailto:".Length,
            _ => false,
        };
        if (accepted)
        {
            address = parsed;
        }

        return accepted;
    }
}
