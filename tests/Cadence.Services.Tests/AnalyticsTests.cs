/*
 * Exercises the analytics batch endpoint of a running server over HTTP, on SQLite and on
 * PostgreSQL. One test lets the game's own uploader deliver two lines from an outbox folder and
 * then posts the same lines by hand. The others post through Send, which can attach a Batch-Id.
 * After the exchange the tests compare the server's batch and event counts as well as the status,
 * so a refusal or a repeat must also leave the stored data unchanged.
 */
using System.Net;
using System.Text;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Services.Tests;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Line1 is an event and Line2 a property change. The non-ASCII name makes UTF-8 handling part
    /// of what is tested, and the refusal cases below are cut from these exact texts.
    /// </summary>
    private const string Line1 = """{"time":"2026-03-01T12:00:00.0000000Z","seq":1,"event":"game_start","properties":{"mode_level":3,"life_first":true,"name":"节奏"}}""";
    private const string Line2 = """{"time":"2026-03-01T12:00:01.0000000Z","seq":2,"property":"_current_level","properties":{"_current_level":3}}""";

    private static string Collector(ServicesServer server, string projectId = ServicesServer.ProjectId) =>
        $"{server.Address}/api/pelto/analytics/v1/{projectId}/batch";

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_games_uploader_delivers_and_the_same_batch_sent_again_is_stored_once(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        var outbox = Directory.CreateTempSubdirectory("cadence-outbox-");
        try
        {
            // The block disposes the uploader before the resend and before the outbox is
            // inspected, so it is no longer working on the folder.
            using (var uploader = new AnalyticsUploader(new Uri(Collector(server)), outbox.FullName))
            {
                uploader.Enqueue(Encoding.UTF8.GetBytes(Line1));
                uploader.Enqueue(Encoding.UTF8.GetBytes(Line2));
                Assert.True(await uploader.FlushAsync());
            }

            // No Batch-Id is given, so only the body can tie this request to the uploader's. That
            // is why both lines end in a newline, the last one included.
            using var again = await Send(server, Collector(server), Line1 + "\n" + Line2 + "\n");

            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.Contains("\"duplicate\":true", await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            // The pair is batches, then events: one batch of two lines, although it arrived twice.
            Assert.Equal((1, 2), await server.AnalyticsCount());
            Assert.Empty(outbox.GetFiles());
        }
        finally
        {
            outbox.Delete(recursive: true);
        }
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_batch_id_names_one_body_only(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);

        using var first = await Send(server, Collector(server), Line1, "b-1");
        using var repeat = await Send(server, Collector(server), Line1, "b-1");
        // The same id with another body must conflict instead of passing as a repeat, and the
        // count below shows that Line2 was not added.
        using var other = await Send(server, Collector(server), Line2, "b-1");

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Conflict), (first.StatusCode, repeat.StatusCode, other.StatusCode));
        Assert.Equal((1, 1), await server.AnalyticsCount());
    }

    /// <summary>
    /// Each row is a label, a body and the expected status. Several bodies begin with the valid
    /// Line1, so storing the good part of a batch would show up in the counts. The limits come from
    /// the test below: four copies of Line1 exceed 3 events but stay near 530 bytes, while the
    /// 1000-character value passes 1024 bytes with only two events. Each of these two rows
    /// therefore trips one limit alone.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Refusals => new()
    {
        { "not JSON", Line1 + "\n{\"time\":", HttpStatusCode.BadRequest },
        { "no seq", Line1.Replace("\"seq\":1,", "", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "event and property", Line1.Replace("\"seq\":1,", "\"seq\":1,\"property\":\"x\",", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "nested property", Line1.Replace("\"mode_level\":3", "\"mode_level\":[3]", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "a bad time", Line1.Replace("2026-03-01T12", "yesterday", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "a list, not lines", "[" + Line1 + "]", HttpStatusCode.BadRequest },
        { "no events", "\n\n", HttpStatusCode.BadRequest },
        { "too many events", string.Join("\n", Enumerable.Repeat(Line1, 4)), HttpStatusCode.RequestEntityTooLarge },
        { "too many bytes", Line1 + "\n" + Line2.Replace("_current_level\":3", "x\":\"" + new string('x', 1000) + "\"", StringComparison.Ordinal), HttpStatusCode.RequestEntityTooLarge },
        { "a NUL in the name", Line1.Replace("game_start", "game\\u0000start", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "a NUL in a property", Line1.Replace("节奏", "a\\u0000b", StringComparison.Ordinal), HttpStatusCode.BadRequest },
        { "unknown project", Line1, HttpStatusCode.NotFound },
    };

    [Theory]
    [OnSqlite(nameof(Refusals))]
    [OnPostgres(nameof(Refusals))]
    public async Task A_bad_batch_is_refused_whole(StorageKind storage, string fault, string body, HttpStatusCode status)
    {
        await using var server = await ServicesServer.StartAsync(storage, settings: ["Analytics:MaxEvents=3", "Analytics:MaxBodyBytes=1024"]);
        // The label selects the URL here, so renaming that row would send its valid body to the
        // known project and the 404 would not come.
        var collector = fault == "unknown project" ? Collector(server, "Someone0Else0000000000000000000000") : Collector(server);

        using var response = await Send(server, collector, body);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal((0, 0), await server.AnalyticsCount());
    }

    private static async Task<HttpResponseMessage> Send(ServicesServer server, string url, string body, string? batchId = null)
    {
        // The request is disposed when this method ends, so the send has to be awaited here and
        // not returned as a bare task. The caller owns the response and disposes it.
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/x-ndjson") };
        if (batchId is not null)
        {
            request.Headers.Add("Batch-Id", batchId);
        }

        return await server.Http.SendAsync(request);
    }
}
