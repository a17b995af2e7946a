namespace Cadence.Game.Menus;

/// <summary>
/// Where the privacy page is: the settings give an address, and a plain file name or relative path
/// means the page shipped beside the game, which a browser opens as a file address.
/// </summary>
public static class PrivacyPage
{
    /// <summary>The address to open for <paramref name="setting"/>, a relative one resolved against <paramref name="appFolder"/>; null when none is set.</summary>
    public static string? Address(string? setting, string appFolder)
    {
        ArgumentNullException.ThrowIfNull(appFolder);
        var text = setting?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        // Rooted paths are taken as paths: on Unix "/a/b" would otherwise read as a file address already.
        if (!Path.IsPathRooted(text) && Uri.TryCreate(text, UriKind.Absolute, out var absolute))
        {
            return absolute.AbsoluteUri;
        }

        return new Uri(Path.GetFullPath(text, appFolder)).AbsoluteUri;
    }
}
