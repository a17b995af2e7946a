/*
 * Tests the configuration route from both ends: the admin saves pairs, and the game's own
 * OnLineConfig client or a plain HTTP request reads them back. The client runs in a headless game,
 * whose frames have to be stepped by hand while the fetch is under way. StartConfig sets up the
 * settings and identifiers and starts the client, and Run steps the host until the task ends.
 * Other tests fix the exact answer text and show that a refused save keeps the previous pairs.
 */
using System.Net;
using Cadence.Engine;
using Cadence.Game;
using Cadence.Game.Sdk;
using Cadence.Testing;

namespace Cadence.Services.Tests;

public sealed class ConfigurationTests
{
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(30);

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_split_set_by_the_admin_reaches_the_games_own_client(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        // The extra pair checks that the client picks out ABTest, whose value 30,70 it must split
        // at the comma into two strings.
        using (var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"30,70","Other":"x"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        using var game = new GameTestHost();
        var config = StartConfig(game, server, ServicesServer.ProjectId);

        Assert.True(config);
        Assert.Equal(["30", "70"], OnLineConfig.GetABTestConfig());
    }

    /// <summary>
    /// A null error means the fetch itself succeeds and merely brings no split. The unknown project
    /// must fail with 404 and log the given message; in both cases the game is left without a
    /// split.
    /// </summary>
    public static TheoryData<string, string?> Unsplit => new()
    {
        { "UnknownProject0000000000000000000", "配置获取失败，错误码：404" },
        { ServicesServer.ProjectId, null },
    };

    [Theory]
    [OnSqlite(nameof(Unsplit))]
    [OnPostgres(nameof(Unsplit))]
    public async Task A_project_without_a_split_leaves_the_game_on_its_default(StorageKind storage, string projectId, string? error)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using var game = new GameTestHost();

        var loaded = StartConfig(game, server, projectId);

        Assert.Equal(error is null, loaded);
        Assert.Null(OnLineConfig.GetABTestConfig());
        if (error is not null)
        {
            Assert.Contains(error, game.Logs.Messages(Cadence.Engine.Diagnostics.LogType.Error));
        }
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_answer_holds_only_the_asked_versions_pairs_keyed_by_version_in_the_order_set(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        // Version 103 is saved first and 102 after it, so an answer that took the latest save, or
        // every version, would differ from the expected text.
        foreach (var (version, body) in new[] { ("103", """{"ABTest":"30,70","Name":"节奏"}"""), ("102", """{"ABTest":"50,50"}""") })
        {
            using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/" + version, body));
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        var text = await server.Http.GetStringAsync($"/api/pelto/game/config/v1/{ServicesServer.ProjectId}/103/prefix");

        Assert.Equal("""{"code":200,"message":"ok","data":[{"configKey":"103_ABTest","configValue":"30,70"},{"configKey":"103_Name","configValue":"节奏"}]}""", text);
    }

    /// <summary>
    /// Each body breaks one rule: an escaped quote, an escaped backslash, a space in a name, a
    /// value that is not a string, a repeated name, a list instead of an object, and text that is
    /// cut off.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        """{"ABTest":"say \"hi\""}""",
        """{"ABTest":"a\\b"}""",
        """{"bad name":"1"}""",
        """{"ABTest":1}""",
        """{"ABTest":"1","ABTest":"2"}""",
        """["ABTest"]""",
        """{"ABTest":""",
    };

    [Theory]
    [OnSqlite(nameof(Unreadable))]
    [OnPostgres(nameof(Unreadable))]
    public async Task Pairs_the_game_could_not_read_are_refused_and_the_old_ones_kept(StorageKind storage, string body)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        using (var first = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"30,70"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        }

        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", body));

        Assert.Equal(HttpStatusCode.BadRequest, put.StatusCode);
        // Reading back through the admin route shows that the refused save neither replaced nor
        // removed the earlier pair.
        var kept = await server.AdminData("/config/100");
        Assert.Equal("30,70", Assert.Single(kept.EnumerateArray()).GetProperty("value").GetString());
    }

    // Starts the configuration behaviour as the game's bootstrap does and runs frames until its fetch ends.
    private static bool StartConfig(GameTestHost game, ServicesServer server, string projectId)
    {
        // The route has a project id and a version where this address has {0}, so the client must
        // fill in both. The settings are static and are assigned before InitIDs and Create run.
        GameSettings.Current = new GameSettings
        {
            OnlineConfigUrls = new Dictionary<string, string> { ["debugUrl"] = server.Address + "/api/pelto/game/config/v1/{0}/prefix" },
            IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>> { [SDKID.AppliedSet] = new Dictionary<string, string> { ["ProjectId"] = projectId } },
        };
        SDKID.InitIDs();
        var config = OnLineConfig.Create(game.Runtime.Scene, null);
        // One frame runs before Fetch is read, and Run then steps the remaining ones.
        game.Host.Step();
        return Run(game.Host, config.Fetch);
    }

    /// <summary>
    /// Steps the host on the calling thread until the task completes. Blocking on the task instead
    /// could hang, since queued dispatcher work would get no frame to run in.
    /// </summary>
    internal static T Run<T>(HeadlessHost host, Task<T> task)
    {
        var dispatcher = host.Runtime.Dispatcher;
        while (!task.IsCompleted)
        {
            // Waits for queued work or for completion, so frames are not burned while the network
            // is busy. The 30 seconds apply to each wait, not to the whole exchange.
            Assert.True(SpinWait.SpinUntil(() => dispatcher.PendingCount > 0 || task.IsCompleted, s_guard), "The exchange did not end.");
            host.Step();
        }

        // The task has already completed, so this does not block, and a failure surfaces as its
        // own exception, not wrapped in an AggregateException.
        return task.GetAwaiter().GetResult();
    }
}
