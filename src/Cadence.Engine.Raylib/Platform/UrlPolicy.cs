namespace Cadence.Engine.Raylib;

/// <summary>
/// Which addresses the game may hand to the system: web pages and mail only. Anything else (files,
/// custom handlers, scripts) could start programs on the player's machine, so it is refused.
/// </summary>
public static class UrlPolicy
{
    /// <summary>The fields a mail address may carry, by case-insensitive name.</summary>
    public static readonly IReadOnlyList<string> MailFields = ["to", "subject", "body"];

    /// <summary>True, with the parsed address, for a well-formed http, https or mailto address.</summary>
    public static bool TryAccept(string? url, out Uri address) => Problem(url, out address) is null;

    /// <summary>Why <paramref name="url"/> is not opened, or null, with the parsed address, when it is.</summary>
    public static string? Problem(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return NotWebOrMail;
        }

        var problem = parsed.Scheme switch
        {
            "http" or "https" => parsed.Host.Length > 0 ? null : NotWebOrMail,
            "mailto" => parsed.AbsoluteUri.Length > "mailto:".Length ? MailProblem(parsed) : NotWebOrMail,
            _ => NotWebOrMail,
        };
        if (problem is null)
        {
            address = parsed;
        }

        return problem;
    }

    private const string NotWebOrMail = "only http, https and mailto addresses are opened.";

    // A mail client reads more than a message from its address (files to attach, copies to send,
    // headers to set), so only the fields of the message itself pass. The check reads the text the
    // system will be handed, with each name unescaped as the client will see it.
    private static string? MailProblem(Uri address)
    {
        var text = address.AbsoluteUri["mailto:".Length..];
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            text = text[..hash];
        }

        var question = text.IndexOf('?', StringComparison.Ordinal);
        var recipients = question < 0 ? text : text[..question];

        // An escaped '?' in the recipients would start fields for a client that unescapes first.
        if (Uri.UnescapeDataString(recipients).Contains('?', StringComparison.Ordinal))
        {
            return MailOnly;
        }

        if (question < 0)
        {
            return null;
        }

        foreach (var field in text[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = field.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0 || !MailFields.Contains(Uri.UnescapeDataString(field[..equals]), StringComparer.OrdinalIgnoreCase))
            {
                return MailOnly;
            }
        }

        return null;
    }

    private const string MailOnly = "a mail address may carry only to, subject and body fields.";
}
