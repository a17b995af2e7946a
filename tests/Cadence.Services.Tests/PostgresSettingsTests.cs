/*
 * Checks that a PostgreSQL password stays out of the log description and of startup errors, and
 * that an unusable connection string stops the server from being built. One test reads the
 * description PostgresStorage.Open hands out; the other feeds each Unusable row to
 * ServicesApp.BuildAsync, then inspects the exception and the data folder.
 */
using System.Net;
using System.Net.Sockets;
using Cadence.Services.Storage;

namespace Cadence.Services.Tests;

public sealed class PostgresSettingsTests
{
    private const string Secret = "pa55-of-the-test";

    [Fact]
    public void The_log_names_host_port_and_database_but_never_the_password()
    {
        using var source = PostgresStorage.Open($"Host=db.internal;Port=6543;Database=cadence;Username=game;Password={Secret}", out var description);

        Assert.Equal("PostgreSQL at db.internal:6543, database cadence", description);
    }

    public static TheoryData<string, string> Unusable => new()
    {
        // The password runs past a ';', so the parser meets a piece of it as a keyword.
        { "a malformed string", $"Host=127.0.0.1;Password={Secret};{Secret}=1" },
        { "no server there", $"Host=127.0.0.1;Port={ClosedPort()};Username=game;Password={Secret};Timeout=5" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task A_server_that_cannot_use_its_database_does_not_start_and_does_not_repeat_the_password(string fault, string connectionString)
    {
        var folder = Directory.CreateTempSubdirectory("cadence-services-test-");
        try
        {
            var error = await Assert.ThrowsAnyAsync<Exception>(() => ServicesApp.BuildAsync(
                ["--Services:Listen=http://127.0.0.1:0", "--Services:PostgresConnectionString=" + connectionString, "--Logging:LogLevel:Default=Warning"],
                folder.FullName));

            // ToString also covers inner exceptions, where a parser or connection error could
            // quote the string.
            Assert.DoesNotContain(Secret, error.ToString(), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(folder.FullName, SqliteStorage.FileName)), fault + ": fell back to SQLite");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The number is read before the probe is
        // disposed, and after that the probe no longer listens there.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
