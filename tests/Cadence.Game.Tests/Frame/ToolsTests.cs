/*
 * Checks the small helpers of the game: number parsing, time text, digests, version codes,
 * shuffling, canvas groups and platform calls. Each test calls a helper directly and compares its
 * result or what reached the logs or platform of the GameTestHost. That host is created afresh for
 * each test. The clock override is global, so Dispose removes it before it disposes the host.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Timing;
using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

public sealed class ToolsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose()
    {
        WallClock.Override(null);
        _game.Dispose();
    }

    /// <summary>
    /// The first argument of the call, 5, is the fallback. Text that does not parse, including
    /// empty text, returns it and logs one error that ends with the text; a successful parse must
    /// log nothing.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, null)]
    [InlineData("-0.25", -0.25f, null)]
    [InlineData("1e3", 1000f, null)]
    [InlineData("abc", 5f, "类型格式错误 abc")]
    [InlineData("", 5f, "类型格式错误 ")]
    public void StringToFloat_parses_or_logs_and_falls_back(string text, float expected, string? error)
    {
        Assert.Equal(expected, Tools.Instance.StringToFloat(5f, text));
        Assert.Equal(error is null ? [] : [error], _game.Logs.Messages(LogType.Error));
    }

    /// <summary>
    /// The count starts at 28800 seconds, which is 8 hours after the Unix epoch, so earlier moments
    /// come out negative. The fraction is rounded: 28800.4 gives 0 and 28800.5 gives 1.
    /// </summary>
    [Theory]
    [InlineData(28800.0, "0")]
    [InlineData(28800.4, "0")]
    [InlineData(28800.5, "1")]
    [InlineData(0.0, "-28800")]
    [InlineData(1767225600.0, "1767196800")]
    public void The_utc_time_text_counts_seconds_from_eight_in_the_morning_of_1970(double unixSeconds, string expected)
    {
        WallClock.Override(() => DateTime.UnixEpoch.AddSeconds(unixSeconds));

        Assert.Equal(expected, TimeUtils.GetUTCTime());
        Assert.Equal(expected, Tools.Instance.GetUTCTime());
    }

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, so that row would fail under a one-byte
    /// encoding.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("\u00e9", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Md5_digests_are_lower_case_hex_of_the_utf8_bytes(string input, string expected)
    {
        Assert.Equal(expected, MD5Utils.GetMD5Hash(input));
    }

    /// <summary>
    /// The pieces are joined as digits, not weighted: 1.10.0 becomes 1100, as 11.0.0 would. Codes
    /// are therefore neither unique nor ordered like versions. A piece that is not a number makes
    /// the whole code 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 123)]
    [InlineData("1.10.0", 1100)]
    [InlineData("2", 2)]
    [InlineData("1.0.0-beta", 0)]
    public void Version_codes_join_the_version_pieces(string version, int code)
    {
        Assert.Equal(code, CurrentBundleVersion.VersionCode(version));
    }

    [Fact]
    public void The_grey_material_is_loaded_once_and_shared()
    {
        _game.StartGame();
        var first = Tools.Instance.GetUIGray();
        // Read after the first call, so that any load it caused is already counted and the second
        // call must add none.
        var loads = _game.Runtime.BuiltIns.LoadCount;

        Assert.NotNull(first);
        Assert.Same(first, Tools.Instance.GetUIGray());
        Assert.Equal(loads, _game.Runtime.BuiltIns.LoadCount);
        Assert.Equal(Engine.Resources.MaterialEffect.Grayscale, first.Effect);
    }

    [Fact]
    public void Urls_and_the_clipboard_go_to_the_platform()
    {
        Tools.Instance.OpenURL("https://example.org/privacy");
        Tools.Instance.OpenAppStore();
        Tools.Instance.CopyString("copied");

        Assert.Equal(["https://example.org/privacy", "market://details?id=com.cadence.game"], _game.Host.Platform.OpenedUrls);
        Assert.Equal("copied", _game.Host.Platform.ClipboardText);
    }

    [Fact]
    public void Shuffling_keeps_every_element_and_empties_the_input()
    {
        var input = new List<int> { 1, 2, 3, 4, 5 };
        var shuffled = input.ShuffleList();

        Assert.Empty(input);
        // The result is sorted before comparing because its order is random; only the set of
        // elements is fixed. The input list is emptied by the call, so callers must use the
        // returned one.
        Assert.Equal([1, 2, 3, 4, 5], shuffled.Order());
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void SetActive_shows_or_hides_a_canvas_group(bool show, float alpha)
    {
        var group = new Engine.Scenes.Node("panel").AddComponent<CanvasGroup>();
        // The group starts with the opposite flags and an alpha that neither row expects, so a
        // property left untouched fails the test.
        group.Alpha = 0.5f;
        group.Interactable = !show;
        group.BlocksRaycasts = !show;

        Helper.SetActive(group, show);

        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(show, group.Interactable);
        Assert.Equal(show, group.BlocksRaycasts);
    }

    [Fact]
    public void Permissions_are_held_on_a_desktop()
    {
        Assert.True(Tools.Instance.RequestAndroidPermission("android.permission.WRITE_EXTERNAL_STORAGE", 29));
        Assert.Equal(0, Tools.Instance.GetAndroidSDKVersion());
        Assert.False(Tools.Instance.CheckIphone());
    }
}
