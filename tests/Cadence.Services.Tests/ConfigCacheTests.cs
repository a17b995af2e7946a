/*
 * Tests how long a server may answer configuration requests from its cache. Two servers share one
 * storage and one hand-moved clock, so a save on the first can be watched from the second without
 * real waiting. Another test mixes requests for two versions to show that their answers are kept
 * apart. Put writes through the admin route, and Split reads the public route for version 100.
 */
using System.Net;

namespace Cadence.Services.Tests;

public sealed class ConfigCacheTests
{
    private static readonly string s_path = $"/api/pelto/game/config/v1/{ServicesServer.ProjectId}/100/prefix";

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_save_shows_at_once_on_its_own_server_and_within_the_lifetime_on_another(StorageKind storage)
    {
        var clock = new ManualClock();
        await using var here = await ServicesServer.StartAsync(storage, clock, "ConfigCache:Seconds=2");
        var there = await ServicesServer.StartAsync(here.Storage, clock, "ConfigCache:Seconds=2");
        try
        {
            await Put(here, "10,90");
            // Reading from the second server here matters: it caches 10,90 at time zero. Without
            // this read it would have no old answer to show after the next save.
            Assert.Equal(("10,90", "10,90"), (await Split(here), await Split(there)));

            await Put(here, "20,80");
            Assert.Equal(("20,80", "10,90"), (await Split(here), await Split(there)));

            // With a lifetime of 2 seconds, 1.9 is still inside and the old split stays; the
            // further 0.2 makes 2.1, and the new one must appear.
            clock.Now += TimeSpan.FromSeconds(1.9);
            Assert.Equal("10,90", await Split(there));

            clock.Now += TimeSpan.FromSeconds(0.2);
            Assert.Equal("20,80", await Split(there));
        }
        finally
        {
            // The second server uses the first one's storage, so it is stopped here, before the
            // first is disposed at the end of the method.
            await there.StopAsync();
        }
    }

    [Fact]
    public async Task Each_version_keeps_its_own_answer()
    {
        await using var server = await ServicesServer.StartAsync();
        await Put(server, "10,90");
        await Put(server, "50,50", "101");

        // Twenty requests are in flight together, even indexes for version 100 and odd ones for
        // 101, so a cache that ignored the version would return the wrong key or value.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.Http.GetStringAsync(s_path.Replace("/100/", i % 2 == 0 ? "/100/" : "/101/", StringComparison.Ordinal))));

        Assert.All(answers.Where((_, i) => i % 2 == 0), a => Assert.Contains("\"100_ABTest\",\"configValue\":\"10,90\"", a, StringComparison.Ordinal));
        Assert.All(answers.Where((_, i) => i % 2 == 1), a => Assert.Contains("\"101_ABTest\",\"configValue\":\"50,50\"", a, StringComparison.Ordinal));
    }

    private static async Task Put(ServicesServer server, string split, string version = "100")
    {
        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/" + version, $$"""{"ABTest":"{{split}}"}"""));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
    }

    private static async Task<string> Split(ServicesServer server)
    {
        using var response = await server.Http.GetAsync(s_path);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        var root = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // Only the first pair is read, which is enough because Put saves a single one.
        return root.GetProperty("data")[0].GetProperty("configValue").GetString()!;
    }
}
