/*
 * Asserts on the folder the tests run from, which the build has already filled: its native library
 * folders, its Content tree and its settings file. No build or game is started, so the results
 * describe the last build made on this machine.
 */
using System.Runtime.InteropServices;

namespace Cadence.Tests;

/// <summary>What a normal build puts beside the program (this test project's output is built the same way).</summary>
public sealed class BuildOutputTests
{
    [Fact]
    public void The_output_carries_the_native_libraries_of_the_building_machine_only()
    {
        var runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        var rid = RuntimeInformation.RuntimeIdentifier;
        var os = rid.Split('-')[0];
        // On linux-x64 the accepted folder names are linux-x64, linux and unix; Windows has no
        // shared unix folder to accept.
        string[] host = OperatingSystem.IsWindows() ? [rid, os] : [rid, os, "unix"];

        // Folders with files in them: a build before this rule left empty ones behind.
        var carried = Directory.Exists(runtimes)
            ? Directory.EnumerateDirectories(runtimes)
                .Where(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories).Any())
                .Select(Path.GetFileName)
                .ToList()
            : [];

        // An empty list passes this check, so the next one insists on the folder of the exact
        // runtime identifier.
        Assert.All(carried, folder => Assert.Contains(folder, host));
        Assert.Contains(rid, carried);
    }

    [Fact]
    public void The_shipped_content_holds_no_audio_cache()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");

        Assert.True(Directory.Exists(content));
        Assert.Empty(Directory.EnumerateDirectories(content, ".audio-cache", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_shipped_settings_point_the_privacy_button_at_the_page_beside_the_program()
    {
        var settings = Settings.SettingsLoader.Load([Path.Combine(AppContext.BaseDirectory, Settings.SettingsLoader.FileName)]);
        var address = Game.Menus.PrivacyPage.Address(settings.PrivacyUrl, AppContext.BaseDirectory);

        Assert.NotNull(address);
        // The address is a URI; LocalPath turns it back into a file path, with escapes such as %20
        // decoded.
        var page = new Uri(address).LocalPath;
        Assert.True(File.Exists(page), $"{page} is not beside the program");
        Assert.Contains("analytics", File.ReadAllText(page), StringComparison.Ordinal);
    }
}
