/*
 * Checks how the privacy setting becomes an address and what the button in the settings window
 * does with it. The theories on PrivacyPage.Address need no game running, while the last one opens
 * the real window on a SettingsTestBed and reads the addresses that the headless platform
 * recorded.
 */
using Cadence.Engine.Platform;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>The privacy button: the address from the settings, a page shipped beside the game, or nothing.</summary>
public sealed class PrivacyPageTests
{
    /// <summary>
    /// The space in the folder name is deliberate: it must come out as %20 in a file address, which
    /// a plain joining of strings would not give.
    /// </summary>
    private static readonly string s_app = Path.Combine(Path.GetTempPath(), "cadence app");

    /// <summary>
    /// The second case carries blanks around the address, which must be trimmed off. The third
    /// shows that a file address counts as absolute and is not joined to the game's folder.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("  http://127.0.0.1:5000/privacy.html ", "http://127.0.0.1:5000/privacy.html")]
    [InlineData("file:///opt/cadence/privacy.html", "file:///opt/cadence/privacy.html")]
    public void An_absolute_address_is_opened_as_it_is(string setting, string expected) =>
        Assert.Equal(expected, PrivacyPage.Address(setting, s_app));

    [Theory]
    [InlineData("privacy.html")]
    [InlineData("docs/privacy.html")]
    public void A_relative_address_is_the_page_beside_the_game_as_a_file_address(string setting)
    {
        var address = PrivacyPage.Address(setting, s_app);

        Assert.Equal(new Uri(Path.Combine(s_app, setting)).AbsoluteUri, address);
        Assert.StartsWith("file://", address, StringComparison.Ordinal);
        Assert.Contains("cadence%20app", address, StringComparison.Ordinal);
    }

    /// <summary>
    /// A setting of blanks only counts as no setting, just like null, and gives null rather than
    /// the address of the game's folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void No_address_opens_nothing(string? setting) => Assert.Null(PrivacyPage.Address(setting, s_app));

    [Theory]
    [InlineData("privacy.html", true)]
    [InlineData("", false)]
    public void The_privacy_button_opens_the_page_or_says_in_one_line_that_there_is_none(string setting, bool opens)
    {
        using var bed = new SettingsTestBed();
        GameSettings.Current = GameSettings.Current with { PrivacyUrl = setting };
        var panel = bed.OpenSettings();
        // Counted after the window is open, so that only messages caused by the tap are examined
        // below.
        var infos = bed.Game.Infos.Count();

        SettingsTestBed.Tap(panel, SetPanel.PrivacyBtnPath);

        var opened = ((HeadlessPlatform)bed.Game.Runtime.Platform).OpenedUrls;
        if (opens)
        {
            Assert.Equal([new Uri(Path.Combine(AppContext.BaseDirectory, setting)).AbsoluteUri], opened);
        }
        else
        {
            Assert.Empty(opened);
            Assert.Single(bed.Game.Infos.Skip(infos), m => m.Contains("privacy", StringComparison.Ordinal));
        }
    }
}
