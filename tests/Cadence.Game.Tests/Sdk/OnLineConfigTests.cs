/*
 * Checks how the online configuration is fetched, parsed and logged, using a loopback server with
 * scripted replies. Most tests pick replies, let the bed create the behaviour and run frames until
 * its fetch has ended, then read the log lines, the requests received and the resulting split.
 * Entries count only when their key starts with the game version's digits, 103 for the default
 * bed. The replies and the expected outcomes sit in two tables joined by the situation's name, so
 * a new case needs a row in both.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Tests.Net;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

public sealed class OnLineConfigTests : IDisposable
{
    private const string Fetching = "获取在线配置（测试服）";
    private const string Fetched = "获取在线配置成功！";
    private const string Failed = "获取在线配置失败，使用本地配置！";
    private const string NoNetwork = "请求配置失败，请检查网络！";

    private readonly OnlineBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds a reply body from a flat list of key, value, key, value; an odd count would fail on
    /// the missing value. The code is inserted raw, so a caller can pass 200 as a number or with
    /// quotes as a string. Keys and values are not escaped either, which lets a case send JSON
    /// escapes through untouched. Without pairs, data is an empty list.
    /// </summary>
    private static string Answer(string code, params string[] pairs) =>
        "{\"code\":" + code + ",\"data\":[" + string.Join(",", pairs.Chunk(2).Select(p => $"{{\"configKey\":\"{p[0]}\",\"configValue\":\"{p[1]}\"}}")) + "],\"msg\":\"ok\"}";

    // What the server answers the first and second attempt in each situation.
    private static readonly Dictionary<string, Reply[]> s_answers = new()
    {
        ["this version's split beside an older one"] = [Reply.Text(200, Answer("200", "103_ABTest", "30,70", "102_ABTest", "50,50"))],
        ["only an older version's split"] = [Reply.Text(200, Answer("200", "102_ABTest", "50,50"))],
        ["another entry of this version"] = [Reply.Text(200, Answer("200", "103_Other", "1", "103", "bare key"))],
        ["an empty value"] = [Reply.Text(200, Answer("200", "103_ABTest", ""))],
        ["values kept as they are"] = [Reply.Text(200, Answer("200", "103_ABTest", "30, 70,,"))],
        ["code as a string"] = [Reply.Text(200, Answer("\"200\"", "103_ABTest", "40,60"))],
        ["escaped values"] = [Reply.Text(200, Answer("200", "103_ABTest", "\\u0033\\u0030,70", "103_Name", "\\u8282\\u594f"))],
        ["a repeated key"] = [Reply.Text(200, Answer("200", "103_ABTest", "10,90", "102_Old", "1", "102_Old", "2", "103_X", "1", "103_ABTest", "20,80", "103_Y", "2"))],
        ["500 then a split"] = [Reply.Text(500, "busy"), Reply.Text(200, Answer("200", "103_ABTest", "60,40"))],
        ["500 twice"] = [Reply.Text(500, "busy")],
        ["no answer twice"] = [Reply.Silence],
        ["an empty body"] = [Reply.Text(200, "")],
        ["an error code"] = [Reply.Text(200, Answer("500"))],
        ["an error code as a string"] = [Reply.Text(200, Answer("\"E42\""))],
        ["data that is not a list"] = [Reply.Text(200, "{\"code\":200,\"data\":{\"103_ABTest\":\"50,50\"}}")],
        ["a pair without a value"] = [Reply.Text(200, "{\"code\":200,\"data\":[{\"configKey\":\"103_ABTest\"}]}")],
        ["no data"] = [Reply.Text(200, "{\"code\":200}")],
        ["not JSON"] = [Reply.Text(200, "<html>maintenance</html>")],
        ["no code"] = [Reply.Text(200, "{\"data\":[]}")],
    };

    /// <summary>
    /// Columns are the situation, the log lines, the split, the stored keys and the result of the
    /// fetch. Null keys mean no dictionary was built, while an empty array means one was built but
    /// nothing matched this version. In the repeated-key case the second 103_ABTest ends the
    /// reading: the first value stays, 103_Y is not stored and the result is false, although the
    /// success line is already logged. The doubled 102_Old does no harm there, as it belongs to
    /// another version.
    /// </summary>
    public static TheoryData<string, string[], string[]?, string[]?, bool> Situations => new()
    {
        { "this version's split beside an older one", [Fetching, Fetched], ["30", "70"], ["103_ABTest"], true },
        { "only an older version's split", [Fetching, Fetched], null, [], true },
        { "another entry of this version", [Fetching, Fetched], null, ["103_Other", "103"], true },
        { "an empty value", [Fetching, Fetched], [""], ["103_ABTest"], true },
        { "values kept as they are", [Fetching, Fetched], ["30", " 70", "", ""], ["103_ABTest"], true },
        { "code as a string", [Fetching, Fetched], ["40", "60"], ["103_ABTest"], true },
        { "escaped values", [Fetching, Fetched], ["30", "70"], ["103_ABTest", "103_Name"], true },
        { "a repeated key", [Fetching, Fetched], ["10", "90"], ["103_ABTest", "103_X"], false },
        { "500 then a split", [Fetching, "请求配置失败，responseCode:500", Fetched], ["60", "40"], ["103_ABTest"], true },
        { "500 twice", [Fetching, "请求配置失败，responseCode:500", "请求配置失败，responseCode:500", Failed], null, null, false },
        { "no answer twice", [Fetching, NoNetwork, NoNetwork, Failed], null, null, false },
        { "an empty body", [Fetching, Failed], null, null, false },
        { "an error code", [Fetching, "配置获取失败，错误码：500", Failed], null, null, false },
        { "an error code as a string", [Fetching, "配置获取失败，错误码：E42", Failed], null, null, false },
        { "data that is not a list", [Fetching, "配置解析失败，请检查配置格式", Failed], null, null, false },
        { "a pair without a value", [Fetching, "配置解析失败，请检查配置格式", Failed], null, null, false },
        { "no data", [Fetching, "配置解析失败，请检查配置格式", Failed], null, null, false },
        { "not JSON", [Fetching], null, null, false },
        { "no code", [Fetching], null, null, false },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Each_answer_of_the_server_gives_its_log_lines_and_configuration(string situation, string[] lines, string[]? split, string[]? keys, bool loaded)
    {
        using var server = _bed.Serve(s_answers[situation]);

        var config = _bed.StartConfig(OnlineBed.SettingsFor(server));

        Assert.Equal(lines, _bed.Lines);
        // The fetch has already ended inside StartConfig, so this runs no further frame and just
        // hands back its result.
        Assert.Equal(loaded, _bed.Run(config.Fetch));
        Assert.Equal(split, OnLineConfig.GetABTestConfig());
        // The keys are compared in order, and the null-conditional keeps a dictionary that was
        // never built apart from an empty one.
        Assert.Equal(keys, config.commonConfigDataDic?.Keys);
    }

    [Fact]
    public void A_name_of_this_version_comes_through_its_escapes_as_the_characters()
    {
        using var server = _bed.Serve(s_answers["escaped values"]);

        var config = _bed.StartConfig(OnlineBed.SettingsFor(server));

        // The value holds no comma, so it becomes a list of one element, with the two escapes
        // decoded to characters.
        Assert.Equal(["节奏"], config.commonConfigDataDic!["103_Name"]);
        Assert.Equal(2, config.commonConfigDatas.Count);
    }

    [Theory]
    [InlineData(RunMode.Debug, "/debug/" + OnlineBed.ProjectId + "/103/prefix", "获取在线配置（测试服）")]
    [InlineData(RunMode.Release, "/release/" + OnlineBed.ProjectId + "/103/prefix", "获取在线配置（正式服）")]
    public void The_run_mode_picks_the_server_and_the_request_names_the_project_and_version(RunMode runMode, string target, string line)
    {
        // A failing reply forces the second attempt, so the test also shows that the retry asks
        // for the same target.
        using var server = _bed.Serve(s_answers["500 twice"]);

        _bed.StartConfig(OnlineBed.SettingsFor(server, runMode));

        // The template's {0} is filled with the project id, a slash and the version digits, which
        // turns /debug/{0}/prefix into the debug target above. Both modes point at the same server
        // and differ only in the path.
        Assert.Equal([target, target], server.Received.Select(r => r.Target));
        Assert.Equal(line, _bed.Lines[0]);
    }

    [Theory]
    [InlineData(RunMode.Debug, "https://config-test.example/api/pelto/game/config/v1/" + OnlineBed.ProjectId + "/103/prefix")]
    [InlineData(RunMode.Release, "https://config.example/api/pelto/game/config/v1/" + OnlineBed.ProjectId + "/103/prefix")]
    public void Without_templates_the_url_is_built_over_https_from_the_hosts_of_the_settings(RunMode runMode, string url)
    {
        _bed.Use(new GameSettings
        {
            RunMode = runMode,
            Hosts = new Dictionary<string, string> { ["configTest"] = "config-test.example", ["configRelease"] = "config.example" },
            IdentifierSets = OnlineBed.IdentifierSets,
        });

        // The component is added directly, and no frame is run or fetch awaited, because the url
        // can be read at once and the hosts are made up. The settings must be in use before this
        // line, since the url is built from them.
        var config = _bed.Host.Runtime.Scene.CreateNode("probe").AddComponent<OnLineConfig>();

        Assert.Equal(url, config.url);
    }

    [Theory]
    [InlineData("1.0.3-beta")]
    [InlineData("v1")]
    [InlineData("")]
    public void A_version_that_is_not_dotted_numbers_fetches_nothing_and_logs_nothing(string version)
    {
        // The version is fixed when a bed is constructed, so this case needs its own instead of
        // the shared field.
        using var bed = new OnlineBed(version);
        using var server = bed.Serve(s_answers["this version's split beside an older one"]);

        var config = bed.StartConfig(OnlineBed.SettingsFor(server));
        // The fetch has ended by now; the extra frames give a late request or log line the chance
        // to show up before the checks for none.
        bed.Host.RunFrames(3);

        Assert.Equal("", config.url);
        Assert.Empty(server.Received);
        Assert.Empty(bed.Logs.Entries);
        Assert.Null(OnLineConfig.GetABTestConfig());
    }

    [Fact]
    public void A_version_with_a_two_digit_piece_asks_with_its_digits_joined()
    {
        using var bed = new OnlineBed("1.10.0");
        // 1.10.0 joins to 1100. The second entry, 110, shares its first digits and would be the
        // key of 1.1.0, so picking 70,30 shows that the whole number is matched.
        using var server = bed.Serve([Reply.Text(200, Answer("200", "1100_ABTest", "70,30", "110_ABTest", "50,50"))]);

        bed.StartConfig(OnlineBed.SettingsFor(server));

        Assert.EndsWith("/1100/prefix", Assert.Single(server.Received).Target, StringComparison.Ordinal);
        Assert.Equal(["70", "30"], OnLineConfig.GetABTestConfig());
    }

    [Fact]
    public void Without_a_server_in_the_settings_nothing_is_fetched_and_the_log_names_the_setting()
    {
        var config = _bed.StartConfig(new GameSettings { RunMode = RunMode.Release });

        Assert.Equal("", config.url);
        // This message is looked up in the raw log because the bed's Lines leave out messages with
        // the behaviour's own prefix, which is why Lines can be empty below.
        Assert.Contains(_bed.Logs.Messages(LogType.Log), m => m.Contains("hosts.configRelease", StringComparison.Ordinal));
        Assert.Empty(_bed.Lines);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_and_counts_as_a_failed_fetch()
    {
        var settings = new GameSettings { OnlineConfigUrls = new Dictionary<string, string> { ["debugUrl"] = "http://192.0.2.7/config/{0}" } };

        var config = _bed.StartConfig(settings);

        Assert.False(_bed.Run(config.Fetch));
        // The refusal replaces the usual network complaint: no retry lines appear between the
        // opening line and the fallback, and the reason stands among the errors instead.
        Assert.Equal([Fetching, Failed], _bed.Lines);
        Assert.Contains(_bed.Errors, e => e.Contains("plain http", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_starts_the_fetch_before_its_first_frame_and_the_split_is_there_for_later_readers()
    {
        using var server = _bed.Serve([Reply.Text(200, Answer("200", "100_ABTest", "100,0"))]);
        // The game has a host of its own, so the shared bed serves only to create the server and
        // set the attempt limit. Being declared after the server, the game is disposed before it.
        using var game = new GameTestHost();
        game.StartGame(OnlineBed.SettingsFor(server));

        game.Host.Step();
        Assert.Null(OnLineConfig.GetABTestConfig());
        var config = Assert.Single(game.Runtime.Scene.FindObjectsOfType<OnLineConfig>());
        Assert.Equal(OnLineConfig.NodeName, config.Name);
        // Uses the static Run with the game's host, since the instance method would step the bed's
        // host and the answer would never be handled.
        Assert.True(OnlineBed.Run(game.Host, config.Fetch));

        Assert.Equal(["100", "0"], OnLineConfig.GetABTestConfig());
        Assert.Equal("/debug/" + OnlineBed.ProjectId + "/100/prefix", Assert.Single(server.Received).Target);
    }
}
