/*
 * Checks how DeviceLanguage.CodeOf turns culture names into numbers, whatever the separator or
 * letter case, with 42 for an unknown, empty or null name.
 */
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Menus;

/// <summary>Desktop culture names onto the device language codes the language table is keyed by.</summary>
public sealed class DeviceLanguageTests
{
    /// <summary>
    /// For Chinese the script outranks the region: zh-Hans-HK gives 40, while zh-HK, with no
    /// script, gives 41.
    /// </summary>
    [Theory]
    [InlineData("en-US", 10)]
    [InlineData("en", 10)]
    [InlineData("ja_JP", 22)]
    [InlineData("RU-ru", 30)]
    [InlineData("pt-BR", 28)]
    [InlineData("zh", 40)]
    [InlineData("zh-CN", 40)]
    [InlineData("zh-Hans-HK", 40)]
    [InlineData("zh-TW", 41)]
    [InlineData("zh-Hant", 41)]
    [InlineData("zh-HK", 41)]
    [InlineData("nb-NO", 26)]
    [InlineData("sr-Latn-RS", 31)]
    [InlineData("iw", 17)]
    [InlineData("vi-VN", 39)]
    [InlineData("af", 0)]
    [InlineData("xx-YY", 42)]
    [InlineData("", 42)]
    [InlineData(null, 42)]
    public void A_culture_name_gives_its_device_code(string? culture, int expected) =>
        Assert.Equal(expected, DeviceLanguage.CodeOf(culture));
}
