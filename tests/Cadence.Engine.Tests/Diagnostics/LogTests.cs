/*
 * Sends one message of each kind through the static Log and checks which ones reach a memory sink
 * under a given filter. Filter and sinks are global, so they are set before each case and put back
 * afterwards.
 */
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogTests()
    {
        Log.Filter = LogType.Log;
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.Filter = LogType.Log;
    }

    [Theory]
    [InlineData(LogType.Log, new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Exception })]
    [InlineData(LogType.Warning, new[] { LogType.Warning, LogType.Error, LogType.Exception })]
    [InlineData(LogType.Error, new[] { LogType.Error, LogType.Exception })]
    public void The_filter_lets_through_its_kind_and_everything_more_severe(LogType filter, LogType[] passed)
    {
        // The calls run from least to most severe, so the expected list also fixes the order of
        // arrival.
        Log.Filter = filter;
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Exception(new InvalidOperationException("exception"));

        Assert.Equal(passed, _sink.Entries.Select(e => e.Type));
    }
}
