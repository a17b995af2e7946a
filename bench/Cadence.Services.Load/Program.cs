namespace Cadence.Services.Load;

/// <summary>
/// Loads the services server on loopback: configuration GETs, analytics batches of 100 events, and a
/// crowd of games starting at once; on SQLite, and on PostgreSQL beside it when given a database.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
        }
        catch (ArgumentException usage)
        {
            Console.Error.WriteLine(usage.Message);
            return 2;
        }

        var run = new LoadRun(options);
        List<StoreResult> results = [await run.RunAsync("sqlite", null)];
        if (options.Postgres is { } postgres)
        {
            results.Add(await run.RunAsync("postgres", postgres));
        }

        Console.WriteLine();
        Console.Write(Report.Table(results, options));
        var file = Report.Write(results, options);
        Console.WriteLine($"written to {file}");

        // The run fails when any request failed or the database holds other than what was acknowledged.
        return results.All(Report.Clean) ? 0 : 1;
    }
}
