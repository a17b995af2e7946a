namespace Cadence.Engine.Platform;

/// <summary>What the host's operating system offers the game: the browser, the clipboard, device facts.</summary>
public interface IPlatform
{
    /// <summary>Hands an address to the system's browser or handler. Returns false when nothing took it.</summary>
    bool OpenUrl(string url);

    string ClipboardText { get; set; }

    DeviceFacts Device { get; }
}

/// <summary>Facts about the machine the game runs on.</summary>
public sealed record DeviceFacts
{
    public int SystemMemoryMegabytes { get; init; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string DeviceModel { get; init; } = Environment.OSVersion.Platform.ToString();

    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The user's language as a culture name ("en-US").</summary>
    public string Language { get; init; } = System.Globalization.CultureInfo.CurrentUICulture.Name;

    public bool IsTablet { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;
}

/// <summary>
/// The platform of a headless run: it opens nothing, keeps the clipboard in memory and remembers the
/// addresses it was asked to open, so tests can read them.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> _openedUrls = [];

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public string ClipboardText { get; set; } = "";

    public DeviceFacts Device { get; init; } = new();

    public bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _openedUrls.Add(url);
        return true;
    }
}
