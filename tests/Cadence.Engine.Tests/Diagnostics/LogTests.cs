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
        Log.Filter = filter;
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Exception(new InvalidOperationException("exception"));

        Assert.Equal(passed, _sink.Entries.Select(e => e.Type));
    }

    [Fact]
    public void The_file_sink_appends_lines_and_keeps_the_previous_run()
    {
        var directory = Directory.CreateTempSubdirectory("cadence-log-");
        var path = Path.Combine(directory.FullName, "cadence.log");
        try
        {
            using (var first = new FileLogSink(path))
            {
                first.Write(new LogEntry(LogType.Log, "first run", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)));
            }

            using (var second = new FileLogSink(path))
            {
                second.Write(new LogEntry(LogType.Error, "加载失败", new DateTime(2026, 1, 2, 3, 4, 6, DateTimeKind.Utc)));
                // Errors reach the disk at once, before the sink is closed.
                Assert.Equal("2026-01-02 03:04:06.000 [Error] 加载失败", ReadShared(path).TrimEnd());
            }

            Assert.Contains("[Log] first run", File.ReadAllText(Path.ChangeExtension(path, ".previous.log")), StringComparison.Ordinal);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
