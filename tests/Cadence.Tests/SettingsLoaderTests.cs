using Cadence.Engine.Input;
using Cadence.Game;
using Cadence.Hosting;
using Cadence.Settings;

namespace Cadence.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-settings-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Write(string name, string json)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_players_file_overrides_the_shipped_one_key_by_key_and_objects_merge()
    {
        var shipped = Write("shipped.json", """{ "runMode": "Release", "hosts": { "configTest": "test.invalid", "configRelease": "release.invalid" }, "onlineConfigUrls": { "releaseUrl": "https://r.invalid/{0}" }, "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "hosts": { "configTest": "local.invalid" }, "onlineConfigUrls": { "debugUrl": "http://127.0.0.1:5080/{0}" }, "tapKeys": ["J", "K"], "analyticsCollectorUrl": "https://collector.invalid/events" }""");

        var settings = SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json"));

        Assert.Equal(RunMode.Release, settings.RunMode);
        Assert.Equal("local.invalid", settings.Hosts["configTest"]);
        Assert.Equal("release.invalid", settings.Hosts["configRelease"]);
        Assert.Equal(["http://127.0.0.1:5080/{0}", "https://r.invalid/{0}"], new[] { "debugUrl", "releaseUrl" }.Select(n => settings.OnlineConfigUrls[n]));
        Assert.Equal([Key.J, Key.K], settings.TapKeys);
        Assert.Equal("https://collector.invalid/events", settings.AnalyticsCollectorUrl);
    }

    [Fact]
    public void A_file_from_before_the_single_pause_slot_still_starts_the_game_with_its_first_pause_key()
    {
        var shipped = Write("shipped.json", """{ "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "pauseKeys": ["P", "Q"] }""");

        Assert.Equal(Key.P, SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json")).PauseKey);
    }

    [Fact]
    public void A_file_with_the_earlier_flat_identifier_set_gives_the_set_the_desktop_applies()
    {
        var shipped = Write("shipped.json", """{ "tapKeys": ["Space"] }""");
        var player = Write("player.json", """{ "identifiers": { "ProjectId": "p-7" } }""");

        var settings = SettingsLoader.Load(shipped, player, Path.Combine(_folder.FullName, "missing.json"));

        Assert.Equal("p-7", settings.IdentifierSets[Cadence.Game.Sdk.SDKID.AppliedSet]["ProjectId"]);
    }

    [Fact]
    public void The_command_line_wins_over_both_files()
    {
        Write("settings.json", """{ "runMode": "Release", "haveAd": true }""");
        var launch = new LaunchOptions { RunMode = RunMode.Debug, HaveAd = false };

        var settings = launch.ResolveSettings(_folder.FullName);

        Assert.Equal(RunMode.Debug, settings.RunMode);
        Assert.False(settings.HaveAd);
    }

    [Fact]
    public void The_identifier_sets_and_the_debug_switches_are_read_and_a_players_set_merges_field_by_field()
    {
        var shipped = Write("shipped.json", """{ "identifierSets": { "SDKID_Android_Overseas": { "ProjectId": "", "AfDevKey": "" } }, "showDebugPanel": false }""");
        var player = Write("player.json", """{ "identifierSets": { "SDKID_Android_Overseas": { "AfDevKey": "key" } }, "showDebugPanel": true, "showDebugConsole": true, "storeReviewUrl": "https://store.invalid/c" }""");

        var settings = SettingsLoader.Load(shipped, player);

        Assert.Equal(new Dictionary<string, string> { ["ProjectId"] = "", ["AfDevKey"] = "key" }, settings.IdentifierSets["SDKID_Android_Overseas"]);
        Assert.Equal((true, true, "https://store.invalid/c"), (settings.ShowDebugPanel, settings.ShowDebugConsole, settings.StoreReviewUrl));
    }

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
    [InlineData("""[1, 2]""", "one JSON object")]
    [InlineData("""{ "runMode": """, "not valid JSON")]
    public void Unusable_files_fail_with_the_file_named(string json, string reason)
    {
        var path = Write("bad.json", json);

        var failure = Assert.Throws<SettingsException>(() => SettingsLoader.Load(path));
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        var settings = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName));
        Assert.Equal([Key.Space, Key.Z, Key.X], settings.TapKeys);
        Assert.Equal(Key.Escape, settings.PauseKey);
    }
}
