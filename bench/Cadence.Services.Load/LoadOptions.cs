using System.Globalization;

namespace Cadence.Services.Load;

/// <summary>The load program's command line.</summary>
internal sealed record LoadOptions
{
    public string? Postgres { get; init; }

    /// <summary>Length of each measured phase.</summary>
    public TimeSpan Phase { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan Warmup { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Requests of one measured phase at most, whatever the time left.</summary>
    public long MaxRequests { get; init; } = 2_000_000;

    /// <summary>Connections of the configuration phase.</summary>
    public int Connections { get; init; } = 128;

    /// <summary>Connections of the ingest phase: fewer, each batch being a transaction of its own.</summary>
    public int IngestConnections { get; init; } = 32;

    /// <summary>Simulated games starting at once.</summary>
    public int Clients { get; init; } = 1000;

    public string Results { get; init; } = "";

    /// <summary>
    /// Configuration GETs on plain sockets: HttpClient spends more per answer than the server does,
    /// and on a machine shared with the server it capped the figure at half of what the sockets reach.
    /// </summary>
    public bool RawConfigClient { get; init; } = true;

    public const string Usage = "usage: Cadence.Services.Load [--postgres CONNSTRING] [--seconds N] [--clients N] [--connections N] [--ingest-connections N] [--results FOLDER] [--http-client-config]";

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--raw-config-client" or "--http-client-config")
            {
                options = options with { RawConfigClient = args[i] == "--raw-config-client" };
                continue;
            }

            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException(Usage);
            options = args[i] switch
            {
                "--postgres" => options with { Postgres = value },
                "--seconds" => options with { Phase = TimeSpan.FromSeconds(Math.Clamp(Number(value), 1, 20)) },
                "--clients" => options with { Clients = Number(value) },
                "--connections" => options with { Connections = Number(value) },
                "--ingest-connections" => options with { IngestConnections = Number(value) },
                "--results" => options with { Results = value },
                _ => throw new ArgumentException(Usage),
            };
            i++;
        }

        return options;
    }

    private static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
