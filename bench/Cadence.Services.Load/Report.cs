/*
 * Turns the measured results into a verdict, a text table and a JSON file. Clean decides whether
 * one store's run passes, and the program's exit code rests on it. Table lays the results side by
 * side, one column per store, while Write saves them with the machine and the main options. The
 * only shared state is the fixed serializer settings, so the methods can be called in any order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cadence.Services.Load;

/// <summary>The results as a table for people and as JSON for comparing runs.</summary>
internal static class Report
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>
    /// The counts must match exactly: 5,000 events acknowledged with 4,999 or 5,001 stored both
    /// fail, even when no request did.
    /// </summary>
    public static bool Clean(StoreResult result) =>
        result.Config.Errors == 0 && result.Ingest.Errors == 0 && result.Crowd.Errors == 0
        && result.IngestAcked == result.IngestStored && result.Crowd.AckedEvents == result.CrowdStored;

    public static string Table(IReadOnlyList<StoreResult> results, LoadOptions options)
    {
        // Each row pairs a label with a function, so the same row fills a column for every store.
        // Ingest counts requests of 100 events, so 250 batches a second show as 25,000 events.
        var rows = new List<(string Name, Func<StoreResult, string> Value)>
        {
            ($"config answers/s ({options.Connections} conn., {(options.RawConfigClient ? "sockets" : "HttpClient")})", r => N(r.Config.PerSecond)),
            ("config p50 / p99 ms", r => $"{r.Config.P50Ms:F2} / {r.Config.P99Ms:F2}"),
            ("config cores client / server", r => $"{r.Config.ClientCores:F1} / {r.Config.ServerCores:F1}"),
            ("config errors", r => N(r.Config.Errors)),
            ($"events/s, batches of 100 ({options.IngestConnections} conn.)", r => N(r.Ingest.PerSecond * 100)),
            ("batch p50 / p99 ms", r => $"{r.Ingest.P50Ms:F2} / {r.Ingest.P99Ms:F2}"),
            ("ingest cores client / server", r => $"{r.Ingest.ClientCores:F1} / {r.Ingest.ServerCores:F1}"),
            ("ingest errors", r => N(r.Ingest.Errors)),
            ("events acknowledged / stored", r => $"{N(r.IngestAcked)} / {N(r.IngestStored)}"),
            ($"{options.Clients} games: seconds, p99 ms", r => $"{r.Crowd.Seconds:F1}, {r.Crowd.P99Ms:F0}"),
            ("games: requests / errors", r => $"{N(r.Crowd.Requests)} / {N(r.Crowd.Errors)}"),
            ("games: events acknowledged / stored", r => $"{N(r.Crowd.AckedEvents)} / {N(r.CrowdStored)}"),
        };
        // The longest label plus two spaces sets the first column; values are right-aligned in 24
        // characters under their store's name.
        var width = rows.Max(r => r.Name.Length) + 2;
        var text = new StringBuilder();
        text.Append(new string(' ', width)).AppendJoin("", results.Select(r => $"{r.Store,24}")).AppendLine();
        foreach (var (name, value) in rows)
        {
            text.Append(name.PadRight(width)).AppendJoin("", results.Select(r => $"{value(r),24}")).AppendLine();
        }

        return text.ToString();
    }

    public static string Write(IReadOnlyList<StoreResult> results, LoadOptions options)
    {
        var folder = options.Results.Length > 0 ? options.Results : Path.Combine(ProjectFolder(), "results");
        Directory.CreateDirectory(folder);
        // UTC with fixed-width fields makes the file names sort in time order.
        var stamp = TimeProvider.System.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, $"load-{stamp}.json");
        // The options are picked by hand, so a new one reaches the file only when it is added
        // here.
        File.WriteAllText(file, JsonSerializer.Serialize(new
        {
            Machine = new { Environment.ProcessorCount, Os = Environment.OSVersion.VersionString },
            Options = new { PhaseSeconds = options.Phase.TotalSeconds, options.Connections, options.IngestConnections, options.Clients },
            Results = results,
        }, s_json));
        return file;
    }

    private static string N(double value) => value.ToString("N0", CultureInfo.InvariantCulture);

    // The results go beside the program's sources, found upwards from its build folder.
    private static string ProjectFolder()
    {
        // Parent is null above the root, which ends the climb; the current folder then serves
        // instead.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Cadence.Services.Load.csproj")))
            {
                return folder.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
