/*
 * Runs the service over HTTP on both SQLite and PostgreSQL and checks who may use the admin
 * endpoints, how the database survives a restart, how simultaneous writes settle and how bad
 * addresses are answered. Most tests start a server with its own storage; the restart test creates
 * the database first so that it outlives the server using it.
 */
using System.Globalization;
using System.Net;
using Cadence.Services.Storage;

namespace Cadence.Services.Tests;

public sealed class AdminAndStorageTests
{
    public static TheoryData<string, string, string?> Endpoints => new()
    {
        { "GET", "/config/100", null },
        { "PUT", "/config/100", """{"ABTest":"0,100"}""" },
        { "GET", "/feedback", null },
        { "GET", "/analytics", null },
    };

    [Theory]
    [OnSqlite(nameof(Endpoints))]
    [OnPostgres(nameof(Endpoints))]
    public async Task Admin_endpoints_refuse_a_missing_or_wrong_token_and_are_off_without_one(StorageKind storage, string method, string path, string? body)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        await using var closed = await ServicesServer.StartAsync(storage, settings: "AdminToken=");

        var statuses = new List<HttpStatusCode>();
        // The order of these requests is the order of the expected statuses: no token, a wrong
        // one, the right one with a character added, the right one at a server with none
        // configured, then the right one. The last must succeed, which shows the earlier refusals
        // were about the token and not the path or body.
        foreach (var (target, token) in new[] { (server, (string?)null), (server, "wrong"), (server, ServicesServer.Token + "x"), (closed, ServicesServer.Token), (server, ServicesServer.Token) })
        {
            using var response = await target.Http.SendAsync(target.Admin(new HttpMethod(method), path, body, token));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Forbidden, HttpStatusCode.OK], statuses);
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task The_database_is_created_migrated_once_and_kept_across_restarts(StorageKind storage)
    {
        await using var database = await TestStorage.CreateAsync(storage);
        var first = await ServicesServer.StartAsync(database);
        using (var put = await first.Http.SendAsync(first.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"30,70"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        // The first server is stopped before the second starts, so the value read below can only
        // have come from the database.
        await first.StopAsync();
        await using var second = await ServicesServer.StartAsync(database);

        var pairs = await second.AdminData("/config/100");
        Assert.Equal("30,70", Assert.Single(pairs.EnumerateArray()).GetProperty("value").GetString());
        var versions = await database.QueryAsync("SELECT version FROM schema_version ORDER BY version");
        // Expects exactly 1, 2, 3 and so on up to the number of steps; a migration recorded twice
        // or skipped would break the sequence. Convert accepts whichever integer type the database
        // driver returns.
        Assert.Equal(Enumerable.Range(1, SchemaMigrations.Steps.Count), versions.Select(row => Convert.ToInt32(row[0], CultureInfo.InvariantCulture)));
        if (storage == StorageKind.Sqlite)
        {
            // WAL lets readers go on while a request writes; it is kept by the file, so it is checked there.
            Assert.Equal("wal", (await database.QueryAsync("PRAGMA journal_mode"))[0][0]);
        }
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task Replacements_of_one_version_at_once_all_succeed_and_one_is_kept_whole(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);
        // Each body can be recognised by its number: for 3 it is ABTest "3,97", Shared "x" and
        // Own3 "y".
        var bodies = Enumerable.Range(0, 8).Select(i => $$"""{"ABTest":"{{i}},{{100 - i}}","Shared":"x","Own{{i}}":"y"}""").ToList();

        // WhenAll enumerates the whole sequence before waiting, so the eight requests are in
        // flight together.
        var statuses = await Task.WhenAll(bodies.Select(async body =>
        {
            using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/config/100", body));
            return put.StatusCode;
        }));

        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.OK, status));
        var kept = (await server.AdminData("/config/100")).EnumerateArray()
            .Select(pair => (pair.GetProperty("name").GetString()!, pair.GetProperty("value").GetString()!)).ToList();
        // The last pair kept names the winner, and its number predicts the other values. A mixture
        // of two writes would show a second Own name or an ABTest that does not match.
        var i = int.Parse(kept[^1].Item1.Replace("Own", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        Assert.Equal([("ABTest", $"{i},{100 - i}"), ("Shared", "x"), ("Own" + i, "y")], kept);
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task An_unknown_address_or_a_version_that_is_no_number_answers_the_envelope(StorageKind storage)
    {
        await using var server = await ServicesServer.StartAsync(storage);

        using var missing = await server.Http.GetAsync("/api/pelto/nothing");
        using var badVersion = await server.Http.GetAsync($"/api/pelto/game/config/v1/{ServicesServer.ProjectId}/1.0.0/prefix");

        var (missingStatus, missingCode, _) = await ServicesServer.Read(missing);
        var (badStatus, badCode, _) = await ServicesServer.Read(badVersion);
        // The unknown address gives 404 both as HTTP status and in the envelope, while the version
        // "1.0.0" gives HTTP 200 with code 400 inside the envelope.
        Assert.Equal((404, 404, 200, 400), (missingStatus, missingCode, badStatus, badCode));
    }
}
