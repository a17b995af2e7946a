using System.Text.Json;
using Cadence.Cli;

namespace Cadence.Tests.Play;

/// <summary>One <c>cadence play</c> in this process, on a data directory of its own, with what it printed.</summary>
internal sealed class PlayRun
{
    private PlayRun(int exit, string output, string error)
    {
        Exit = exit;
        Output = output;
        Error = error;
    }

    public int Exit { get; }

    public string Output { get; }

    public string Error { get; }

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The last line of the output, read as the result object.</summary>
    public JsonElement Json
    {
        get
        {
            Assert.True(Exit == 0, Error);
            var last = Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
            return JsonDocument.Parse(last).RootElement;
        }
    }

    public int this[string key] => Json.GetProperty(key).GetInt32();

    /// <summary>
    /// The result object without what the machine measures as it runs (the collections, the wall time), which
    /// differs from run to run while the play itself repeats.
    /// </summary>
    public string Outcome => string.Join(",", Json.EnumerateObject().Where(p => p.Name is not ("gc" or "phasesMs")).Select(p => p.ToString()));

    /// <summary>Runs <c>cadence play</c> with <paramref name="args"/> on a fresh data directory, removed afterwards.</summary>
    public static PlayRun Start(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("cadence-play-");
        try
        {
            return StartIn(data.FullName, args);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Runs <c>cadence play</c> with <paramref name="args"/> on <paramref name="dataDirectory"/>.</summary>
    public static PlayRun StartIn(string dataDirectory, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = CadenceCommandLine.Run(["play", .. args, "--data-dir", dataDirectory], output, error);
        return new PlayRun(exit, output.ToString(), error.ToString());
    }
}
