using System.Net;
using Microsoft.Data.Sqlite;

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
    [MemberData(nameof(Endpoints))]
    public async Task Admin_endpoints_refuse_a_missing_or_wrong_token_and_are_off_without_one(string method, string path, string? body)
    {
        await using var server = await ServicesServer.StartAsync();
        await using var closed = await ServicesServer.StartAsync(settings: "AdminToken=");

        var statuses = new List<HttpStatusCode>();
        foreach (var (target, token) in new[] { (server, (string?)null), (server, "wrong"), (server, ServicesServer.Token + "x"), (closed, ServicesServer.Token), (server, ServicesServer.Token) })
        {
            using var response = await target.Http.SendAsync(target.Admin(new HttpMethod(method), path, body, token));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Forbidden, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task The_database_is_created_in_wal_mode_migrated_once_and_kept_across_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("cadence-services-test-").FullName;
        var first = await ServicesServer.StartAsync(folder);
        using (var put = await first.Http.SendAsync(first.Admin(HttpMethod.Put, "/config/100", """{"ABTest":"30,70"}""")))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        await first.StopAsync();
        await using var second = await ServicesServer.StartAsync(folder);

        var pairs = await second.AdminData("/config/100");
        Assert.Equal("30,70", Assert.Single(pairs.EnumerateArray()).GetProperty("value").GetString());
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "services.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode; SELECT COUNT(*) || ':' || MAX(version) FROM schema_version;";
        using var reader = command.ExecuteReader();
        reader.Read();
        var mode = reader.GetString(0);
        reader.NextResult();
        reader.Read();
        Assert.Equal(("wal", "1:1"), (mode, reader.GetString(0)));
    }

    [Fact]
    public async Task An_unknown_address_or_a_version_that_is_no_number_answers_the_envelope()
    {
        await using var server = await ServicesServer.StartAsync();

        using var missing = await server.Http.GetAsync("/api/pelto/nothing");
        using var badVersion = await server.Http.GetAsync($"/api/pelto/game/config/v1/{ServicesServer.ProjectId}/1.0.0/prefix");

        var (missingStatus, missingCode, _) = await ServicesServer.Read(missing);
        var (badStatus, badCode, _) = await ServicesServer.Read(badVersion);
        Assert.Equal((404, 404, 200, 400), (missingStatus, missingCode, badStatus, badCode));
    }
}
