/*
 * Checks the two log sinks that keep lines: FileLogSink, which queues them and writes them to
 * disk, and RecentLogSink, which holds the last few in memory. Tests with a background writer wait
 * for its Wrote event or for closing; tests without one call Flush themselves, so the moment of
 * writing is under control. Each works in a temporary folder of its own, deleted in Dispose, and
 * the sinks have to be closed by then. Files still held open by a sink are read through
 * ReadShared.
 */
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    // Only a guard against a writer that never writes; the tests wait for the writer's own signal.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-log-");

    private string LogPath => Path.Combine(_folder.FullName, "cadence.log");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The second value is the writer's interval in milliseconds, and null means no timed rounds at
    /// all.
    /// </summary>
    public static TheoryData<LogType, int?> Kinds => new()
    {
        // A line of the ordinary kind waits for the writer's round; with none it would never come.
        { LogType.Log, 20 },
        // A warning or worse is written at once: with rounds switched off, only that can bring it.
        { LogType.Warning, null },
        { LogType.Error, null },
        { LogType.Exception, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Lines_reach_the_disk_in_order_while_the_sink_is_open(LogType last, int? intervalMs)
    {
        var interval = intervalMs is { } ms ? TimeSpan.FromMilliseconds(ms) : Timeout.InfiniteTimeSpan;
        using var sink = new FileLogSink(LogPath, FileLogSink.DefaultCapacity, interval, background: true);
        using var written = new SemaphoreSlim(0);
        var lines = 0;
        // Attached before the first line is written, so no batch goes uncounted. The count is
        // raised before the semaphore is released, so the woken test sees the new total.
        sink.Wrote += count =>
        {
            Interlocked.Add(ref lines, count);
            written.Release();
        };

        var time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        sink.Write(new LogEntry(LogType.Log, "first", time));
        sink.Write(new LogEntry(LogType.Log, "加载失败", time.AddSeconds(1)));
        sink.Write(new LogEntry(last, "third", time.AddSeconds(2)));
        // The writer may bring the three lines in one batch or in several, so the loop counts
        // lines, not signals. Each wait has its own time limit.
        while (Volatile.Read(ref lines) < 3)
        {
            Assert.True(written.Wait(Guard), "the writer wrote nothing");
        }

        // The middle line shows that text outside ASCII survives the file, and the stamps a second
        // apart show that each line keeps the time of its entry, not of its writing.
        Assert.Equal(
            ["2026-01-02 03:04:05.000 [Log] first", "2026-01-02 03:04:06.000 [Log] 加载失败", $"2026-01-02 03:04:07.000 [{Log.Label(last)}] third"],
            ReadShared(LogPath));
    }

    [Fact]
    public void A_flood_keeps_the_newest_lines_and_says_how_many_gave_way()
    {
        // With no background writer and no timed rounds, nothing reaches the disk until Flush is
        // called.
        using var sink = new FileLogSink(LogPath, capacity: 4, Timeout.InfiniteTimeSpan, background: false);
        var time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        for (var i = 0; i < 10; i++)
        {
            sink.Write(new LogEntry(LogType.Log, $"line {i}", time));
        }

        // Opening the sink has already created the file, but the ten lines are only queued.
        Assert.Empty(ReadShared(LogPath));
        sink.Flush();
        // The count of dropped lines is told once: the second flush adds this line and no further
        // notice.
        sink.Write(new LogEntry(LogType.Log, "after", time));
        sink.Flush();

        // Ten lines into four places leaves 6 to 9 and drops 0 to 5, which makes six. The
        // selection cuts the time and kind off by starting two characters after the first "] ".
        Assert.Equal(
            ["6 earlier log lines were dropped: they came faster than the disk took them.", "line 6", "line 7", "line 8", "line 9", "after"],
            ReadShared(LogPath).Select(line => line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
    }

    [Fact]
    public void Closing_writes_what_is_queued_and_the_next_run_keeps_the_previous_log()
    {
        // No timed round will come, so only closing the sink at the end of this block can bring
        // the line to disk.
        using (var first = new FileLogSink(LogPath, capacity: 16, Timeout.InfiniteTimeSpan, background: true))
        {
            first.Write(new LogEntry(LogType.Log, "first run", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)));
        }

        // Opening a sink moves the existing log aside, here to cadence.previous.log, before
        // starting a new one.
        using (new FileLogSink(LogPath))
        {
            Assert.Equal(["2026-01-02 03:04:05.000 [Log] first run"], File.ReadAllLines(Path.ChangeExtension(LogPath, ".previous.log")));
        }
    }

    [Fact]
    public void Logs_opened_at_once_over_one_file_never_fail_on_the_previous_log_moved_under_them()
    {
        // Every opening renames the log another has just created; without one step for the look and
        // the move, some find the file gone between the two.
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        // Eight threads open and close the log 200 times each. Failures are collected because an
        // exception that leaves a thread would end the whole test process.
        var openers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                try
                {
                    using var sink = new FileLogSink(LogPath, capacity: 4, Timeout.InfiniteTimeSpan, background: false);
                }
                catch (IOException exception)
                {
                    failures.Add(exception);
                }
            }
        })).ToList();
        openers.ForEach(thread => thread.Start());
        // All threads must have finished before the collection is checked, and before Dispose
        // deletes the folder under them.
        openers.ForEach(thread => thread.Join());

        Assert.Empty(failures);
    }

    [Fact]
    public void A_first_run_has_no_previous_log_to_keep()
    {
        // With no log to move, the call must return quietly and must not leave an empty file
        // behind.
        FileLogSink.KeepPrevious(LogPath);

        Assert.Empty(_folder.GetFileSystemInfos());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writing_a_line_allocates_nothing_so_the_audio_thread_may_log(bool recentRing)
    {
        using var file = new FileLogSink(LogPath, capacity: 64, Timeout.InfiniteTimeSpan, background: false);
        ILogSink sink = recentRing ? new RecentLogSink(capacity: 64) : file;
        var entry = new LogEntry(LogType.Warning, "underrun", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // The first write stays outside the measurement, so one-time costs of first use are not
        // counted.
        sink.Write(entry);

        // This counter covers the current thread only, so allocations elsewhere in the test run do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sink.Write(entry);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_recent_ring_keeps_the_last_messages_oldest_first()
    {
        var ring = new RecentLogSink(capacity: 3);
        Assert.Empty(ring.Snapshot());
        // Five messages into three places: "d" and "e" take the places of "a" and "b", and the
        // snapshot must start at the oldest one left, "c".
        foreach (var message in (string[])["a", "b", "c", "d", "e"])
        {
            ring.Write(new LogEntry(LogType.Log, message, default));
        }

        Assert.Equal(["c", "d", "e"], ring.Snapshot().Select(e => e.Message));
    }

    /// <summary>
    /// The sink still has the file open for writing, so the reader has to allow shared writing or
    /// the open can fail. Lines are split at "\n" alone, and the empty piece after the last one is
    /// dropped.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
