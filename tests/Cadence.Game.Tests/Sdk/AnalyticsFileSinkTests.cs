/*
 * Runs AnalyticsFileSink against a temporary folder and checks what lands on disk: the record
 * shapes, the file per UTC day, the rotation by size and the copy handed to an uploader. Each test
 * writes events, awaits FlushAsync until it answers true, and then reads the folder back as plain
 * text or parsed JSON. The flush has to come first, because the assertions look at the files and
 * not at the sink.
 */
using System.Text.Json;
using Cadence.Game.Sdk;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Tests.Sdk;

public sealed class AnalyticsFileSinkTests : IDisposable
{
    /// <summary>
    /// Bounds each awaited flush, so that one that hangs ends in a TimeoutException instead of
    /// stalling the run.
    /// </summary>
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(30);
    /// <summary>
    /// One minute before midnight UTC, so adding two minutes crosses into 11 March.
    /// </summary>
    private static readonly DateTime s_day = new(2026, 3, 10, 23, 59, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test, so tests don't see one another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cadence-analytics-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Every_event_and_property_change_of_the_game_is_one_json_line_of_the_day_file()
    {
        using var bed = new AnalyticsBed();
        bed.Start(initBridge: false);
        var sink = new AnalyticsFileSink(new AnalyticsFileOptions { Directory = _folder });
        // The controllers reach the sink through this platform, so it has to be in place before
        // the two calls below.
        OlvaController.Init(new OlvaDesktopPlatform(sink, "device-1"));
        AnalyticsController.GameBtnClickEvent("设置");
        AnalyticsController.Event("ads_revenue", "revenue", 0.004f);

        // The sink is still open when the file is read, so the reading relies on this flush and
        // not on a dispose.
        Assert.True(await sink.FlushAsync().WaitAsync(s_guard));

        var lines = File.ReadAllLines(Path.Combine(_folder, "events-20260310.jsonl"));
        var records = lines.Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // A record without an "event" key must have a "property" key, or GetProperty throws and
        // fails the test.
        Assert.Equal(
            ["property _inst_ver", "property _app_version", "event app_open", "event ui_open", "event ads_revenue"],
            records.Select(record => record.TryGetProperty("event", out var name) ? "event " + name.GetString() : "property " + record.GetProperty("property").GetString()));
        // Comparing raw text also pins the key order and the unescaped Chinese characters, which a
        // parsed comparison would miss.
        Assert.Equal(
            """{"ui_name":"设置","_day":1,"user_day":1,"user_24h":1}""",
            records[3].GetProperty("properties").GetRawText());
        Assert.Equal(0.004f, records[4].GetProperty("properties").GetProperty("revenue").GetSingle());
        Assert.Equal("2026-03-10T02:00:00Z", records[0].GetProperty("time").GetString());
        // Properties and events share one counter: the two properties take 1 and 2, the events 3
        // to 5.
        Assert.Equal(Enumerable.Range(1, 5), records.Select(record => record.GetProperty("seq").GetInt32()));
        Assert.Equal("device-1", OlvaController.GetDeviceId());
    }

    [Fact]
    public async Task With_a_collector_the_same_lines_go_to_it_as_to_the_file()
    {
        // A subfolder keeps the uploader's files apart from the day files, and the recursive
        // delete in Dispose takes it too.
        var outbox = Path.Combine(_folder, "outbox");
        using var collector = new TestCollector(TestCollector.FreePort());
        var uploader = new AnalyticsUploader(collector.Address, outbox, new AnalyticsUploadOptions { FlushInterval = Timeout.InfiniteTimeSpan }, new RecordingUploadClock());
        using (var sink = new AnalyticsFileSink(new AnalyticsFileOptions { Directory = _folder }, uploader))
        {
            sink.WriteEvent("game_fail", new EventProperties().Set("mode_level", 7), s_day);
            sink.WriteUserProperty("_chnl_ab", new EventProperties().Set("_chnl_ab", "A"), s_day);
            // The sink goes first: its lines must have reached the uploader before the uploader's
            // own flush can send them.
            Assert.True(await sink.FlushAsync().WaitAsync(s_guard));
            Assert.True(await uploader.FlushAsync().WaitAsync(s_guard));
        }

        Assert.Equal(File.ReadAllLines(Path.Combine(_folder, "events-20260310.jsonl")), collector.AcceptedLines);
        Assert.Equal(2, collector.AcceptedLines.Count());
    }

    [Fact]
    public async Task Each_utc_day_has_its_own_file()
    {
        using (var sink = new AnalyticsFileSink(new AnalyticsFileOptions { Directory = _folder }))
        {
            sink.WriteEvent("late", new EventProperties(), s_day);
            // 23:59 plus two minutes is 00:01 on 11 March, hence the second file name.
            sink.WriteEvent("early", new EventProperties(), s_day.AddMinutes(2));
            Assert.True(await sink.FlushAsync().WaitAsync(s_guard));
        }

        Assert.Equal(["events-20260310.jsonl", "events-20260311.jsonl"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"late\"", File.ReadAllText(Path.Combine(_folder, "events-20260310.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Past_the_size_cap_the_oldest_lines_rotate_out_and_the_newest_stay()
    {
        // The time text alone is 20 characters a line, so 200 lines need over 4,000 bytes and must
        // overflow the total of 3,000.
        var options = new AnalyticsFileOptions { Directory = _folder, MaxFileBytes = 1_000, MaxTotalBytes = 3_000 };
        using (var sink = new AnalyticsFileSink(options))
        {
            for (var i = 1; i <= 200; i++)
            {
                sink.WriteEvent("e", new EventProperties().Set("n", i), s_day);
            }

            Assert.True(await sink.FlushAsync().WaitAsync(s_guard));
        }

        var files = new DirectoryInfo(_folder).GetFiles();
        Assert.True(files.Sum(file => file.Length) <= options.MaxTotalBytes, "the folder holds more than the cap");
        Assert.All(files, file => Assert.True(file.Length <= options.MaxFileBytes, file.Name));
        var numbers = files.SelectMany(file => File.ReadAllLines(file.FullName))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("properties").GetProperty("n").GetInt32())
            .Order()
            .ToList();
        Assert.Equal(200, numbers[^1]);
        Assert.DoesNotContain(1, numbers);
        // With 200 as the last number, an unbroken run means that only a prefix was lost: no gap
        // and no duplicate where files rotate.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // The plain day name must still exist after rotation.
        Assert.Contains(files, file => file.Name == "events-20260310.jsonl");
    }
}
