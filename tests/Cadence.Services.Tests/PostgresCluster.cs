using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Cadence.Services.Tests;

/// <summary>
/// The PostgreSQL server the tests make their databases on: the one CADENCE_TEST_POSTGRES names
/// (CI starts a private cluster and sets it), or else a private cluster of this test run, started on
/// first use from the machine's PostgreSQL binaries and stopped when the run ends.
/// </summary>
internal sealed class PostgresCluster
{
    public const string Variable = "CADENCE_TEST_POSTGRES";

    private static readonly Lazy<(PostgresCluster? Cluster, string? Unavailable)> s_shared = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    private PostgresCluster(string adminConnectionString) => AdminConnectionString = adminConnectionString;

    /// <summary>A superuser's connection string to a database that always exists (postgres).</summary>
    public string AdminConnectionString { get; }

    /// <summary>Why the PostgreSQL cases cannot run here, in one line; null when they can.</summary>
    public static string? Unavailable => s_shared.Value.Unavailable;

    public static PostgresCluster Shared => s_shared.Value.Cluster ?? throw new InvalidOperationException(Unavailable);

    private static (PostgresCluster?, string?) Find()
    {
        // A named server that does not answer is a fault of the run, so it fails the tests rather than skipping them.
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            return (new PostgresCluster(given), null);
        }

        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(folder => Path.Combine(folder, "bin"))
                .Where(folder => File.Exists(Path.Combine(folder, "initdb")) && File.Exists(Path.Combine(folder, "pg_ctl")))
                .OrderByDescending(folder => int.TryParse(Path.GetFileName(Path.GetDirectoryName(folder)), out var major) ? major : 0)
                .FirstOrDefault()
            : null;
        if (bin is null)
        {
            return (null, $"PostgreSQL not found: set {Variable} or install postgresql.");
        }

        try
        {
            return (PrivateCluster.Start(bin), null);
        }
        catch (InvalidOperationException e)
        {
            return (null, $"PostgreSQL did not start from {bin}: {e.Message} (set {Variable} to use another server).");
        }
    }

    /// <summary>A cluster of this process's own in a temporary folder, on a loopback port, trusting only local connections.</summary>
    private static class PrivateCluster
    {
        public static PostgresCluster Start(string bin)
        {
            var folder = Directory.CreateTempSubdirectory("cadence-test-pg-").FullName;
            var data = Path.Combine(folder, "data");

            // PostgreSQL refuses to run as root; CI is root, so the cluster belongs to the postgres user there.
            var asRoot = Environment.UserName == "root";
            var runAs = asRoot ? "runuser -u postgres -- " : "";
            if (asRoot)
            {
                Run($"chown postgres: '{folder}'");
            }

            Run($"{runAs}'{bin}/initdb' -D '{data}' -U postgres -A trust -E UTF8 --locale=C --no-sync");
            var port = FreePort();
            var options = $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c max_connections=300";
            Run($"{runAs}'{bin}/pg_ctl' -D '{data}' -l '{folder}/log' -w -t 60 -o '{options}' start");
            var stop = $"{runAs}'{bin}/pg_ctl' -D '{data}' -m immediate stop; rm -rf '{folder}'";

            // Stopped when this run ends; and, should the run be killed, by a watcher that outlives it.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Run(stop, quiet: true);
            Run($"setsid sh -c \"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 2; done; {stop.Replace("\"", "\\\"", StringComparison.Ordinal)}\" </dev/null >/dev/null 2>&1 &");
            return new PostgresCluster(new NpgsqlConnectionStringBuilder
            {
                Host = "127.0.0.1",
                Port = port,
                Username = "postgres",
                Database = "postgres",
            }.ConnectionString);
        }

        private static int FreePort()
        {
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // Output goes to a file rather than a pipe: the server pg_ctl leaves behind must not hold our pipe open.
        private static void Run(string command, bool quiet = false)
        {
            var output = Path.GetTempFileName();
            try
            {
                using var process = Process.Start(new ProcessStartInfo("sh", ["-c", $"({command}) </dev/null >'{output}' 2>&1"]) { UseShellExecute = false })
                    ?? throw new InvalidOperationException("sh did not start");
                process.WaitForExit();
                if (process.ExitCode != 0 && !quiet)
                {
                    var said = File.ReadAllLines(output).LastOrDefault(line => line.Trim().Length > 0) ?? "no output";
                    throw new InvalidOperationException($"{command.Split(' ')[0]} failed ({said.Trim()})");
                }
            }
            finally
            {
                File.Delete(output);
            }
        }
    }
}
