using Cadence.Services.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Cadence.Services.Admin.Page;

/// <summary>
/// Who may see and change what: the page is off without an admin token; a page needs a valid
/// session cookie; a POST must come from this server's own pages (its Origin, when the browser
/// sends one, names this host) and carry the session's CSRF token.
/// </summary>
public sealed class AdminDoor(AdminSession session, FailedAttempts failedSignIns)
{
    /// <summary>A form's fields are small; this keeps a page POST from holding much memory.</summary>
    public const int MaxFormBytes = 256 * 1024;

    public AdminSession Session { get; } = session;

    /// <summary>The failed sign-ins of each address.</summary>
    public FailedAttempts FailedSignIns { get; } = failedSignIns;

    /// <summary>The cookie of a valid session, or null.</summary>
    public string? SignedIn(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var cookie = request.Cookies[AdminSession.CookieName];
        return Session.IsValid(cookie) ? cookie : null;
    }

    /// <summary>
    /// A browser names the page a POST came from in Origin; one of another host is a cross-site form
    /// and is refused. The host alone is compared (not the scheme), so a TLS front that speaks plain
    /// HTTP to this server does not refuse its own pages.
    /// </summary>
    public static bool FromThisSite(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var origin = request.Headers.Origin.ToString();
        if (origin.Length == 0)
        {
            return true;
        }

        return Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            && string.Equals(uri.IsDefaultPort ? uri.Host : uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The form's fields, or null when the body is not a form or too large.</summary>
    public static async Task<Dictionary<string, StringValues>?> ReadFormAsync(HttpRequest request, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!(request.ContentType ?? "").StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var body = await BoundedBody.ReadAsync(request, MaxFormBytes, cancellation);
        return body is null ? null : QueryHelpers.ParseQuery(System.Text.Encoding.UTF8.GetString(body));
    }

    public void SetCookie(HttpContext context, string value)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Response.Cookies.Append(AdminSession.CookieName, value, Options(context, AdminSession.Lifetime));
    }

    public static void ClearCookie(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Response.Cookies.Delete(AdminSession.CookieName, Options(context, null));
    }

    private static CookieOptions Options(HttpContext context, TimeSpan? lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Path = AdminSession.CookiePath,
        Secure = context.Request.IsHttps,
        MaxAge = lifetime,
        IsEssential = true,
    };
}
