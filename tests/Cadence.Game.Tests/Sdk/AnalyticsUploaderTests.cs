/*
 * Drives AnalyticsUploader against a local TestCollector and checks batching, retries with
 * back-off, the outbox on disk and the bound on lines in memory; a last test covers which
 * collector addresses are accepted. Lines are bare numbers, so order and loss show directly in
 * what the collector took. Automatic flushing is off in these tests, so they enqueue, call
 * FlushAsync and then compare. The uploaders of one test share an outbox folder and a clock, which
 * lets a second uploader stand for a restart.
 */
using System.Text;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Tests.Sdk;

public sealed class AnalyticsUploaderTests : IDisposable
{
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(30);

    private readonly string _outbox = Directory.CreateTempSubdirectory("cadence-outbox-test-").FullName;
    /// <summary>
    /// Its recorded delays are what the retry test compares with the expected back-off.
    /// </summary>
    private readonly RecordingUploadClock _clock = new();

    public void Dispose() => Directory.Delete(_outbox, recursive: true);

    [Fact]
    public async Task Lines_go_out_in_batches_of_the_batch_size_in_order()
    {
        using var collector = new TestCollector(TestCollector.FreePort());
        using var uploader = Uploader(collector.Address, new AnalyticsUploadOptions { BatchSize = 3, FlushInterval = Timeout.InfiniteTimeSpan });

        Enqueue(uploader, 1, 7);

        Assert.True(await uploader.FlushAsync().WaitAsync(s_guard));
        // Seven lines in threes give 3, 3 and 1: the flush also sends a batch that isn't full.
        Assert.Equal([3, 3, 1], collector.Requests.Select(lines => lines.Length));
        Assert.Equal(Lines(1, 7), collector.AcceptedLines);
    }

    /// <summary>
    /// Columns are the statuses the collector gives first, the expected waits in seconds and the
    /// expected number of requests. Once the statuses run out the collector accepts. In the longest
    /// row the fourth wait would be 8 seconds and is cut to the cap of 5, and the fifth request
    /// succeeds.
    /// </summary>
    public static TheoryData<int[], double[], int> Answers => new()
    {
        // Accepted at once: no wait.
        { [], [], 1 },

        // A server error, then success: one wait of the first back-off, the same batch sent again.
        { [500], [1], 2 },

        // Each failure doubles the wait, up to the cap.
        { [500, 503, 500, 502], [1, 2, 4, 5], 5 },

        // A refusal is final: the batch is dropped without waiting, and those behind it still go.
        { [400], [], 1 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_failed_batch_is_retried_after_doubling_waits(int[] statuses, double[] waitSeconds, int requests)
    {
        using var collector = new TestCollector(TestCollector.FreePort(), statuses);
        // Six attempts leave room for the longest row, which needs five, so no row here runs out
        // of tries.
        using var uploader = Uploader(collector.Address, new AnalyticsUploadOptions
        {
            BatchSize = 10,
            MaxAttempts = 6,
            InitialBackoff = TimeSpan.FromSeconds(1),
            MaxBackoff = TimeSpan.FromSeconds(5),
            FlushInterval = Timeout.InfiniteTimeSpan,
        });

        Enqueue(uploader, 1, 2);

        // True is expected for the refused batch as well: a dropped batch leaves nothing pending.
        Assert.True(await uploader.FlushAsync().WaitAsync(s_guard));
        Assert.Equal(waitSeconds, _clock.Delays.Select(delay => delay.TotalSeconds));
        Assert.Equal(requests, collector.Requests.Count);
        // A retry must carry the whole batch again, unchanged.
        Assert.All(collector.Requests, lines => Assert.Equal(Lines(1, 2), lines));
    }

    [Fact]
    public async Task Offline_batches_wait_on_disk_and_go_out_first_once_the_collector_answers_even_after_a_restart()
    {
        // Nothing listens on this port until the collector is created further down, so the first
        // uploader finds nobody there.
        var port = TestCollector.FreePort();
        var address = new Uri("http://127.0.0.1:" + port + "/events");
        var options = new AnalyticsUploadOptions { BatchSize = 2, MaxAttempts = 2, FlushInterval = Timeout.InfiniteTimeSpan };
        using (var offline = Uploader(address, options))
        {
            Enqueue(offline, 1, 5);
            // False tells the caller that lines are still undelivered; the recorded delay shows
            // that a retry was made before giving up.
            Assert.False(await offline.FlushAsync().WaitAsync(s_guard));
            Assert.NotEmpty(_clock.Delays);
        }

        // Both sides are sorted, so this checks that no line is lost or doubled and leaves the
        // order between outbox files open.
        Assert.Equal(Lines(1, 5).Order(), OutboxLines().Order());

        using var collector = new TestCollector(port);
        using var online = Uploader(address, options);
        Enqueue(online, 6, 6);

        Assert.True(await online.FlushAsync().WaitAsync(s_guard));
        Assert.Equal(Lines(1, 6).Order(), collector.AcceptedLines.Order());
        Assert.Equal("6", collector.AcceptedLines.Last());
        // An outbox file must be gone once its lines are delivered, or a later start would send
        // them again.
        Assert.Empty(Directory.GetFiles(_outbox));
    }

    [Fact]
    public async Task Past_the_memory_bound_the_oldest_lines_go_to_disk_and_are_resent_in_order()
    {
        using var collector = new TestCollector(TestCollector.FreePort());
        // A batch size of 100 is never reached by 12 lines, so the bound of five is what moves
        // lines before the flush.
        using var uploader = Uploader(collector.Address, new AnalyticsUploadOptions { BatchSize = 100, MaxQueuedLines = 5, FlushInterval = Timeout.InfiniteTimeSpan });

        Enqueue(uploader, 1, 12);
        // OutboxLines is lazy, so ToList reads the folder now; enumerated after the flush it would
        // show a later state.
        var spilled = OutboxLines().ToList();

        Assert.True(await uploader.FlushAsync().WaitAsync(s_guard));
        // All twelve lines are expected on disk, not just the seven beyond the bound.
        Assert.Equal(Lines(1, 12), spilled);
        Assert.Equal(Lines(1, 12), collector.AcceptedLines);
    }

    [Theory]
    [InlineData("https://collector.example/events", true)]
    [InlineData("http://127.0.0.1:8080/events", true)]
    [InlineData("http://localhost/events", true)]
    [InlineData("http://[::1]/events", true)]
    [InlineData("http://collector.example/events", false)]
    [InlineData("ftp://127.0.0.1/events", false)]
    [InlineData("collector.example/events", false)]
    public void Only_https_or_http_to_this_machine_is_accepted(string text, bool accepted)
    {
        // Plain http passes for the three loopback spellings, ftp fails even on loopback, and text
        // without a scheme fails. On success the address is set and the error empty; on failure it
        // is the other way round.
        Assert.Equal(accepted, CollectorAddress.TryParse(text, out var address, out var error));
        Assert.Equal(accepted, address is not null);
        Assert.Equal(accepted, error.Length == 0);
    }

    private AnalyticsUploader Uploader(Uri address, AnalyticsUploadOptions options) => new(address, _outbox, options, _clock);

    private static void Enqueue(AnalyticsUploader uploader, int first, int last)
    {
        foreach (var line in Lines(first, last))
        {
            uploader.Enqueue(Encoding.UTF8.GetBytes(line));
        }
    }

    /// <summary>
    /// Both ends are included: 1 and 7 give seven strings, "1" to "7".
    /// </summary>
    private static string[] Lines(int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Files are read in ordinal order of their names, so the line order across files rests on how
    /// the uploader names them.
    /// </summary>
    private IEnumerable<string> OutboxLines() =>
        Directory.GetFiles(_outbox).Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).Where(line => line.Length > 0);
}
