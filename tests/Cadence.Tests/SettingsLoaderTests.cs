/*
 * Checks how settings are loaded from JSON: how a player's file is laid over the shipped one, how
 * older keys are still understood, and how unusable input is refused. Most tests write small files
 * into a temporary folder, pass their paths to the loader with the shipped file first and the
 * player's second, and then read the resulting settings or the exception. Refusals must arrive as
 * the loader's own exception, with a message naming the offending file and the cause. A few tests
 * use the real shipped file from the build output, both to validate it and as a sound base under a
 * damaged player's file.
 */
using Cadence.Engine.Input;
using Cadence.Game;
using Cadence.Hosting;
using Cadence.Settings;

namespace Cadence.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so names such as shipped.json can be reused
    /// without one case seeing another's files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-settings-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Returns the full path because the failure tests look for that same path in the exception's
    /// message.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_players_file_overrides_the_shipped_one_key_by_key_and_objects_merge()
    {
        // The two files overlap on purpose: configTest is in both, configRelease and releaseUrl
        // only here, and debugUrl only in the player's file, so each merge outcome is visible.
        var shipped = Write("shipped.json", """{ "runMode": "Release", "hosts": { "configTest": "test.invalid", "configRelease": "release.invalid" }, "onlineConfigUrls": { "releaseUrl": "https://r.invalid/{0}" }, "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "hosts": { "configTest": "local.invalid" }, "onlineConfigUrls": { "debugUrl": "http://127.0.0.1:5080/{0}" }, "tapKeys": ["J", "K"], "analyticsCollectorUrl": "https://collector.invalid/events" }""");

        // The third path names a file that was never written; loading has to carry on without it.
        var settings = SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json"));

        Assert.Equal(RunMode.Release, settings.RunMode);
        Assert.Equal("local.invalid", settings.Hosts["configTest"]);
        Assert.Equal("release.invalid", settings.Hosts["configRelease"]);
        Assert.Equal(["http://127.0.0.1:5080/{0}", "https://r.invalid/{0}"], new[] { "debugUrl", "releaseUrl" }.Select(n => settings.OnlineConfigUrls[n]));
        // Lists are replaced whole, not joined: Space from the shipped file is gone once the
        // player names J and K.
        Assert.Equal([Key.J, Key.K], settings.TapKeys);
        Assert.Equal("https://collector.invalid/events", settings.AnalyticsCollectorUrl);
    }

    [Fact]
    public void A_file_from_before_the_single_pause_slot_still_starts_the_game_with_its_first_pause_key()
    {
        var shipped = Write("shipped.json", """{ "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "pauseKeys": ["P", "Q"] }""");

        // The old key holds a list but the setting holds one key, so of P and Q the first is kept
        // and Q is dropped.
        Assert.Equal(Key.P, SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json")).PauseKey);
    }

    [Fact]
    public void A_file_with_the_earlier_flat_identifier_set_gives_the_set_the_desktop_applies()
    {
        var shipped = Write("shipped.json", """{ "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "identifiers": { "ProjectId": "p-7" } }""");

        var settings = SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json"));

        // The flat object names no set, so its fields are filed under the applied set's name.
        Assert.Equal("p-7", settings.IdentifierSets[Cadence.Game.Sdk.SDKID.AppliedSet]["ProjectId"]);
    }

    [Fact]
    public void The_command_line_wins_over_both_files()
    {
        Write("settings.json", """{ "runMode": "Release", "haveAd": true }""");
        // HaveAd is given as false against a file that says true, which shows that an explicit
        // false on the command line counts as a choice and is not taken for an option left out.
        var launch = new LaunchOptions { RunMode = RunMode.Debug, HaveAd = false };

        var settings = launch.ResolveSettings(_folder.FullName);

        Assert.Equal(RunMode.Debug, settings.RunMode);
        Assert.False(settings.HaveAd);
    }

    [Fact]
    public void The_identifier_sets_and_the_debug_switches_are_read_and_a_players_set_merges_field_by_field()
    {
        // Merging has to reach two levels down: the player's set gives only AfDevKey, and the
        // shipped ProjectId must survive beside it even though it is an empty string.
        var shipped = Write("shipped.json", """{ "identifierSets": { "SDKID_Android_Overseas": { "ProjectId": "", "AfDevKey": "" } }, "showDebugPanel": false }""");
        var player = Write("player.json", """{ "identifierSets": { "SDKID_Android_Overseas": { "AfDevKey": "key" } }, "showDebugPanel": true, "showDebugConsole": true, "storeReviewUrl": "https://store.invalid/c" }""");

        var settings = SettingsLoader.Load(shipped, player);

        Assert.Equal(new Dictionary<string, string> { ["ProjectId"] = "", ["AfDevKey"] = "key" }, settings.IdentifierSets["SDKID_Android_Overseas"]);
        Assert.Equal((true, true, "https://store.invalid/c"), (settings.ShowDebugPanel, settings.ShowDebugConsole, settings.StoreReviewUrl));
    }

    /// <summary>
    /// The second argument is a fragment of the expected message, so changing the loader's wording
    /// can break these rows. They cover wrong types, unknown names, key lists outside one to three
    /// entries, repeated or reserved keys, a pause key that is also a tap key, and limits that are
    /// out of range, fractional, quoted or too large for a number, such as 1e400.
    /// </summary>
    [Theory]
    [InlineData("""{ "runMode": "Staging" }""", "not valid")]
    [InlineData("""{ "runMode": 1 }""", "not valid")]
    [InlineData("""{ "tapKeys": ["NoSuchKey"] }""", "not valid")]
    [InlineData("""{ "haveAd": "yes" }""", "not valid")]
    [InlineData("""{ "analyticsCollectorUrl": 5 }""", "not valid")]
    [InlineData("""{ "hosts": { "configTest": 1 } }""", "configTest")]
    [InlineData("""{ "onlineConfigUrls": "https://r.invalid/{0}" }""", "onlineConfigUrls")]
    [InlineData("""{ "pauseKey": ["Escape"] }""", "pauseKey")]
    [InlineData("""{ "tapKeys": [] }""", "one to 3")]
    [InlineData("""{ "tapKeys": ["A", "B", "C", "D"] }""", "one to 3")]
    [InlineData("""{ "tapKeys": ["J", "J"] }""", "twice")]
    [InlineData("""{ "tapKeys": ["Escape"] }""", "cannot use Escape")]
    [InlineData("""{ "pauseKey": "F11" }""", "cannot use F11")]
    [InlineData("""{ "tapKeys": ["P"], "pauseKey": "P" }""", "also a tap key")]
    [InlineData("""{ "pauseKeys": [] }""", "'pauseKey' takes the one key")]
    [InlineData("""{ "unknownKey": 1 }""", "unknownKey")]
    [InlineData("""{ "identifierSets": { "SDKID_Android_Overseas": "id" } }""", "SDKID_Android_Overseas")]
    [InlineData("""{ "identifierSets": { "SDKID_Android_Overseas": { "AfDevKey": 7 } } }""", "SDKID_Android_Overseas.AfDevKey")]
    [InlineData("""{ "showDebugPanel": "yes" }""", "not valid")]
    [InlineData("""{ "webResponseLimitBytes": 0 }""", "whole number from 1024 to 1073741824")]
    [InlineData("""{ "webResponseLimitBytes": 65536.5 }""", "whole number")]
    [InlineData("""{ "webResponseLimitBytes": "1048576" }""", "whole number")]
    [InlineData("""{ "webResponseLimitBytes": 1e400 }""", "whole number")]
    [InlineData("""[1, 2]""", "one JSON object")]
    [InlineData("""{ "runMode": """, "not valid JSON")]
    public void Unusable_files_fail_with_the_file_named(string json, string reason)
    {
        var path = Write("bad.json", json);

        // Only one path is passed, so the file named in the message can be no other.
        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(path));
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    // Damage that once got past the loader's own error and ended the process, in either file.
    public static TheoryData<string, string, bool> DamagedFiles()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var (json, reason) in new[]
        {
            ("""{"runMode":"Debug","runMode":"Release"}""", "runMode"),
            ("""{"hosts":{"configTest":"a.invalid","config\u0054est":"b.invalid"}}""", "configTest"),
            ("""{"\ud800":0}""", "surrogate"),
            ("""{"privacyUrl":"\udc00x"}""", "surrogate"),
            ("""{"identifierSets":{"SDKID_Android_Overseas":{"ProjectId":"\ud83d"}}}""", "surrogate"),
            ("""{"runMode":"Re\nlease"}""", "\"Re lease\""),
        })
        {
            // Each damage is listed twice, first for the shipped file and then for the player's,
            // so six damages make twelve cases.
            data.Add(json, reason, false);
            data.Add(json, reason, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_fail_with_the_file_named_wherever_they_are(string json, string reason, bool inDataDirectory)
    {
        // The other file is kept valid, so the failure can come only from the damaged one and the
        // message must name that path.
        var shipped = Write("shipped.json", inDataDirectory ? """{ "tapKeys": ["Space"] }""" : json);
        var player = Write("player.json", inDataDirectory ? json : "{}");
        var damaged = inDataDirectory ? player : shipped;

        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(shipped, player));
        Assert.Contains(damaged, failure.Message, StringComparison.Ordinal);
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', failure.Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_text_fail_with_the_file_named()
    {
        var path = Path.Combine(_folder.FullName, "latin1.json");
        // 0xE9 is é in Latin-1. In UTF-8 it opens a three-byte sequence, but the next byte here is
        // a quotation mark, not a continuation byte, so the text cannot be decoded.
        File.WriteAllBytes(path, [.. "{\"privacyUrl\":\"caf"u8, 0xE9, .. "\"}"u8]);

        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(path));
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
        Assert.Contains("UTF-8", failure.Message, StringComparison.Ordinal);
    }

    // A file past the bound is refused by its size: a sparse file of 1.5 GB costs no disk, and
    // reading it would cost gigabytes of memory.
    [Theory]
    [InlineData(SettingsLoader.MaxFileBytes + 1L)]
    [InlineData(1_500_000_000L)]
    public void A_file_over_the_size_bound_is_refused_unread(long size)
    {
        var path = Path.Combine(_folder.FullName, "huge.json");
        using (var file = File.Create(path))
        {
            file.Write("{\"runMode\":\"Debug\"}"u8);
            // The length is set one byte short and a single space is then written at the end,
            // which brings the file to exactly the requested size. The first case is therefore
            // just one byte over the bound. The block closes the file before the loader opens it.
            file.SetLength(size - 1);
            file.Seek(0, SeekOrigin.End);
            file.WriteByte((byte)' ');
        }

        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(path));
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
        Assert.Contains("larger than", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_at_the_size_bound_is_read()
    {
        var path = Path.Combine(_folder.FullName, "padded.json");
        var json = """{"runMode":"Release"}""";
        // The JSON is plain ASCII and WriteAllText adds no byte order mark, so characters equal
        // bytes and the padded file is exactly MaxFileBytes long. Trailing spaces are valid JSON,
        // so only the size check could refuse it; together with the test above, this pins the
        // bound as inclusive.
        File.WriteAllText(path, json + new string(' ', SettingsLoader.MaxFileBytes - json.Length));

        Assert.Equal(RunMode.Release, SettingsLoader.Load(path).RunMode);
    }

    // A null (or a value of another kind) must stop the start, not reach the frame as a null list.
    public static TheoryData<string> SettingsGivenNull() =>
    [
        "runMode", "haveAd", "hosts", "onlineConfigUrls", "identifiers", "privacyUrl", "adSimulation",
        "identifierSets", "storeReviewUrl", "showDebugPanel", "showDebugConsole", "tapKeys", "pauseKey",
        "pauseKeys", "analyticsCollectorUrl", "webResponseLimitBytes",
        "hosts.configTest", "onlineConfigUrls.debugUrl", "identifiers.ProjectId", "identifierSets.SDKID_Android_Overseas",
        "identifierSets.SDKID_Android_Overseas.AfDevKey", "adSimulation.fillRate", "adSimulation.ecpm",
        "adSimulation.bidding", "adSimulation.platformName", "adSimulation.seed", "tapKeys.0", "pauseKeys.0",
    ];

    [Theory]
    [MemberData(nameof(SettingsGivenNull))]
    public void Null_is_refused_for_every_setting(string setting)
    {
        var parts = setting.Split('.');
        var json = "null";
        // Wraps null from the innermost part outwards, a number becoming a list and any other part
        // an object. For tapKeys.0 the first pass gives [null] and the second {"tapKeys": [null]}.
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            json = int.TryParse(parts[i], out _) ? $"[{json}]" : $"{{\"{parts[i]}\": {json}}}";
        }

        // The real shipped file lies underneath with usable values, so the test also shows that a
        // null in the player's file is an error and does not fall back to the shipped value.
        var shipped = Write("shipped.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName)));
        var player = Write("player.json", json);

        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(shipped, player));
        Assert.Contains(player, failure.Message, StringComparison.Ordinal);
        // List positions are left out of the name the message must quote: tapKeys.0 is reported as
        // 'tapKeys', while hosts.configTest keeps both parts.
        Assert.Contains($"'{string.Join('.', parts.Where(p => !int.TryParse(p, out _)))}'", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        var settings = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName));
        // These values are pinned to the shipped file, so changing its default keys or limit means
        // changing this test too.
        Assert.Equal([Key.Space, Key.Z, Key.X], settings.TapKeys);
        Assert.Equal(Key.Escape, settings.PauseKey);
        Assert.Equal(1 << 20, settings.WebResponseLimitBytes);
    }

    [Fact]
    public void The_web_answer_limit_is_read_and_has_a_default()
    {
        Assert.Equal(4096, SettingsLoader.Load(Write("small.json", """{ "webResponseLimitBytes": 4096 }""")).WebResponseLimitBytes);
        // An empty object is a valid file, and the limit then falls back to 1 << 20, which is
        // 1048576 bytes.
        Assert.Equal(1 << 20, SettingsLoader.Load(Write("none.json", "{}")).WebResponseLimitBytes);
    }
}
