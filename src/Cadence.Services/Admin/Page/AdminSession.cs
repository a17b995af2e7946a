using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Cadence.Services.Admin.Page;

/// <summary>
/// The admin page's sign-in, kept in a cookie and nowhere on the server: the cookie holds its expiry,
/// a random nonce and an HMAC over both keyed from the admin token. Any server with the same token
/// accepts it, and a new token signs everyone out. The forms' CSRF token is an HMAC of the cookie
/// under a second key, so it is worthless without the cookie and the cookie worthless without it.
/// </summary>
public sealed class AdminSession
{
    public const string CookieName = "cadence_admin";
    public const string CookiePath = "/admin";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    private readonly byte[]? _tokenHash;
    private readonly byte[]? _sessionKey;
    private readonly byte[]? _formKey;
    private readonly TimeProvider _clock;

    public AdminSession(string token, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        if (token.Length > 0)
        {
            var secret = Encoding.UTF8.GetBytes(token);
            _tokenHash = SHA256.HashData(secret);
            _sessionKey = HMACSHA256.HashData(secret, "cadence admin session"u8);
            _formKey = HMACSHA256.HashData(secret, "cadence admin forms"u8);
        }
    }

    /// <summary>False when no admin token is set: the page is off.</summary>
    public bool IsOn => _tokenHash is not null;

    /// <summary>Whether <paramref name="given"/> is the admin token, in the same time whatever it is.</summary>
    public bool TokenMatches(string? given) =>
        _tokenHash is not null && given is not null
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), _tokenHash);

    /// <summary>A new cookie value, good for <see cref="Lifetime"/> from now.</summary>
    public string Issue()
    {
        var expires = _clock.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return expires + "." + nonce + "." + Mac(_sessionKey!, expires + "." + nonce);
    }

    /// <summary>Whether a cookie value is one this token issued and has not expired.</summary>
    public bool IsValid(string? cookie)
    {
        if (_sessionKey is null || string.IsNullOrEmpty(cookie) || cookie.Length > 200)
        {
            return false;
        }

        var parts = cookie.Split('.');
        if (parts.Length != 3 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
        {
            return false;
        }

        var expected = Encoding.ASCII.GetBytes(Mac(_sessionKey, parts[0] + "." + parts[1]));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[2]))
            && _clock.GetUtcNow().ToUnixTimeSeconds() < expires;
    }

    /// <summary>The CSRF token of the forms shown under <paramref name="cookie"/>.</summary>
    public string FormToken(string cookie) => Mac(_formKey!, cookie);

    public bool FormTokenMatches(string cookie, string? given) =>
        _formKey is not null && given is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(FormToken(cookie)), Encoding.ASCII.GetBytes(given));

    private static string Mac(byte[] key, string text) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
