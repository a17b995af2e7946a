/*
 * Moves analytics lines from a shared in-memory queue to an HTTP collector, with a folder on disk
 * as the overflow. Enqueue and FlushAsync only touch the queue, the waiter list and a semaphore;
 * one background loop, started by the constructor, wakes on that semaphore or a timer, sends the
 * spill files and then drains the queue in batches. A batch that runs out of attempts ends the
 * round and sends the rest of the queue to disk. Dispose must stop the loop before it empties the
 * queue and releases the HTTP client, because the loop uses both.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Timing;

namespace Cadence.Game.Sdk.Analytics;

/// <summary>
/// Sends analytics lines to the collector in batches (one POST of newline-separated JSON per batch)
/// from a task of its own. A failed batch is retried with doubling waits; when it still fails (the
/// player is offline, the collector is down) it is written to the spill folder with everything
/// queued behind it, and sent first on the next round, by this run or the next start.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    private const string SpillPrefix = "upload-";
    private const string SpillExtension = ".jsonl";

    private static readonly MediaTypeHeaderValue s_contentType = new("application/x-ndjson");

    private readonly Uri _collector;
    private readonly string _spillDirectory;
    private readonly AnalyticsUploadOptions _options;
    private readonly IUploadClock _clock;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<byte[]> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps one spill at a time taking lines from the queue, or writing and pruning files. The
    /// loop's own dequeues and file reads do not take it.
    /// </summary>
    private readonly object _spillLock = new();
    /// <summary>
    /// Guards _flushWaiters and the setting of _disposed, so that no waiter can join the list once
    /// closing has begun.
    /// </summary>
    private readonly object _flushLock = new();
    private readonly Task _loop;
    private List<TaskCompletionSource<bool>> _flushWaiters = [];
    private long _spillSequence;
    /// <summary>
    /// Refused batches are not counted here, although they too are finished with.
    /// </summary>
    private int _sentBatches;
    private bool _disposed;

    public AnalyticsUploader(Uri collector, string spillDirectory, AnalyticsUploadOptions? options = null, IUploadClock? clock = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(collector);
        ArgumentNullException.ThrowIfNull(spillDirectory);
        _collector = collector;
        _spillDirectory = spillDirectory;
        _options = options ?? new AnalyticsUploadOptions();
        _clock = clock ?? SystemUploadClock.Instance;
        // A handler passed in stays the caller's to dispose.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Turned off because PostAsync sets its own limit for each attempt; it has to be set
        // before the first request.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        // Comes last, since the loop reads the fields set above as soon as it runs.
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Batches the collector accepted.</summary>
    public int SentBatches => Volatile.Read(ref _sentBatches);

    /// <summary>Queues one line (UTF-8 JSON, no newline). Any thread; never waits for the network.</summary>
    public void Enqueue(byte[] line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (Volatile.Read(ref _disposed))
        {
            // Too late for this run: the line waits in the outbox for the next start.
            WriteSpill([line]);
            return;
        }

        // The array itself is queued, not a copy, so the caller must not change it afterwards.
        _queue.Enqueue(line);
        var count = _queue.Count;
        if (count > _options.MaxQueuedLines)
        {
            // Takes a batch more than the excess, so that a full queue does not write a file for
            // each new line. With a limit of 1000 and batches of 50, a count of 1001 spills 51
            // lines and leaves 950.
            SpillOldest(count - _options.MaxQueuedLines + _options.BatchSize);
        }

        // Wakes the loop once per full batch, at 50, 100 and so on for batches of 50. Lines short
        // of a multiple, or a multiple skipped when threads enqueue together, wait for the flush
        // interval or a FlushAsync.
        if (count % _options.BatchSize == 0)
        {
            _signal.Release();
        }
    }

    /// <summary>
    /// Sends everything spilled and queued now. True when all of it reached the collector; false when
    /// a batch gave up (it is then on disk) or the uploader is closing.
    /// </summary>
    public Task<bool> FlushAsync()
    {
        // Asynchronous continuations keep a caller's code from running inside the loop or Dispose
        // when the result is set.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_flushLock)
        {
            // Checked under the same lock that Dispose sets the flag in: a waiter is either
            // refused here or is in the list before closing goes on to complete it.
            if (_disposed)
            {
                done.TrySetResult(false);
                return done.Task;
            }

            _flushWaiters.Add(done);
        }

        _signal.Release();
        return done.Task;
    }

    /// <summary>Stops sending and puts whatever is still queued in the spill folder for the next start.</summary>
    public void Dispose()
    {
        lock (_flushLock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        _stop.Cancel();
        try
        {
            // The wait is bounded so that a stuck request cannot hold up shutdown for long.
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Cancelled on purpose.
        }

        SpillOldest(int.MaxValue);
        CompleteFlushes(false);
        _http.Dispose();
        _stop.Dispose();
        _signal.Dispose();
    }

    private async Task RunAsync()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                // Returns on a signal or when the interval runs out, and both lead to a round.
                // Leftover signals only cause further rounds, which may find nothing to send.
                await _signal.WaitAsync(_options.FlushInterval, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            List<TaskCompletionSource<bool>> waiters;
            lock (_flushLock)
            {
                // The list is taken before sending, so a flush asked for during the round is
                // answered by the next one, which its own signal starts. From here the loop must
                // complete these waiters itself, as CompleteFlushes no longer sees them.
                waiters = _flushWaiters;
                _flushWaiters = [];
            }

            bool allSent;
            try
            {
                allSent = await SendPendingAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                foreach (var waiter in waiters)
                {
                    waiter.TrySetResult(false);
                }

                return;
            }

            foreach (var waiter in waiters)
            {
                waiter.TrySetResult(allSent);
            }
        }
    }

    /// <summary>
    /// Returns true once nothing is left to send and false at the first batch that gives up. Spill
    /// files go first because they hold the older lines; each is sent as a single POST, however
    /// many lines it has.
    /// </summary>
    private async Task<bool> SendPendingAsync(CancellationToken token)
    {
        foreach (var spill in SpillFiles())
        {
            byte[][] lines;
            try
            {
                lines = File.ReadAllLines(spill.FullName).Where(line => line.Length > 0).Select(System.Text.Encoding.UTF8.GetBytes).ToArray();
            }
            catch (IOException exception)
            {
                // Also reached when pruning in WriteSpill removed the file after it was listed.
                // One unreadable file does not hold back the others.
                Log.Warning("Analytics spill file not read: " + exception.Message);
                continue;
            }

            if (lines.Length > 0 && !await SendWithRetriesAsync(lines, token).ConfigureAwait(false))
            {
                // The failed file stays where it is, and the queue is written under a later name,
                // so the next round sends them in that order.
                SpillOldest(int.MaxValue);
                return false;
            }

            // Deleted only after the collector has answered, so a crash before this point means
            // the lines are sent again rather than lost. An empty file is removed without a
            // request.
            TryDelete(spill);
        }

        var batch = new List<byte[]>(_options.BatchSize);
        while (true)
        {
            batch.Clear();
            while (batch.Count < _options.BatchSize && _queue.TryDequeue(out var line))
            {
                batch.Add(line);
            }

            if (batch.Count == 0)
            {
                return true;
            }

            if (!await SendWithRetriesAsync(batch, token).ConfigureAwait(false))
            {
                // Offline: the batch and everything behind it wait on disk, not in memory.
                WriteSpill(batch);
                SpillOldest(int.MaxValue);
                return false;
            }
        }
    }

    private async Task<bool> SendWithRetriesAsync(IReadOnlyList<byte[]> lines, CancellationToken token)
    {
        var body = Join(lines);
        var backoff = _options.InitialBackoff;
        // With a first wait of 1 s, a cap of 5 s and five attempts, the waits are 1, 2, 4 and 5 s.
        // There is no wait before the first attempt or after the last.
        for (var attempt = 1; attempt <= _options.MaxAttempts; attempt++)
        {
            if (attempt > 1)
            {
                await _clock.Delay(backoff, token).ConfigureAwait(false);
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _options.MaxBackoff.Ticks));
            }

            switch (await PostAsync(body, token).ConfigureAwait(false))
            {
                case PostOutcome.Sent:
                    Interlocked.Increment(ref _sentBatches);
                    return true;
                case PostOutcome.Refused:
                    // The collector will never take this batch: resending it would only block the ones behind.
                    return true;
            }
        }

        return false;
    }

    private async Task<PostOutcome> PostAsync(byte[] body, CancellationToken token)
    {
        // Links the closing token with a limit for this attempt alone, so either one ends the
        // request.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(_options.RequestTimeout);
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = s_contentType;
            using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content };

            // The status says whether the batch was taken; the body is never read, so a long one
            // costs nothing (the client would otherwise hold all of it in memory first).
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return PostOutcome.Sent;
            }

            // Most 4xx answers, such as 400, would be the same on a resend. 408 and 429 are
            // passing conditions, so like a 503 they count as Failed and are retried.
            if (status is >= 400 and < 500 and not 408 and not 429)
            {
                Log.Warning("Analytics collector refused a batch: " + status.ToString(CultureInfo.InvariantCulture));
                return PostOutcome.Refused;
            }

            return PostOutcome.Failed;
        }
        catch (HttpRequestException)
        {
            return PostOutcome.Failed;
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            return PostOutcome.Failed;
        }
    }

    /// <summary>
    /// Ends each line with a newline, the last included: lines of 3 and 2 bytes make a body of 7.
    /// </summary>
    private static byte[] Join(IReadOnlyList<byte[]> lines)
    {
        var length = 0;
        foreach (var line in lines)
        {
            length += line.Length + 1;
        }

        var body = new byte[length];
        var at = 0;
        foreach (var line in lines)
        {
            line.CopyTo(body, at);
            at += line.Length;
            body[at++] = (byte)'\n';
        }

        return body;
    }

    private void SpillOldest(int count)
    {
        var lines = new List<byte[]>();
        lock (_spillLock)
        {
            // May stop short of the count, as the loop can be draining the queue at the same time;
            // int.MaxValue means everything.
            while (lines.Count < count && _queue.TryDequeue(out var line))
            {
                lines.Add(line);
            }
        }

        if (lines.Count > 0)
        {
            WriteSpill(lines);
        }
    }

    private void WriteSpill(IReadOnlyList<byte[]> lines)
    {
        lock (_spillLock)
        {
            try
            {
                Directory.CreateDirectory(_spillDirectory);
                // Zero padding makes text order match number order. The sequence separates files
                // written within one clock tick, and CreateNew below fails rather than overwrite a
                // file of the same name.
                var name = SpillPrefix + WallClock.UtcNow.Ticks.ToString("D20", CultureInfo.InvariantCulture) + "-" +
                    Interlocked.Increment(ref _spillSequence).ToString("D6", CultureInfo.InvariantCulture) + SpillExtension;
                using (var file = new FileStream(Path.Combine(_spillDirectory, name), FileMode.CreateNew, FileAccess.Write))
                {
                    foreach (var line in lines)
                    {
                        file.Write(line);
                        file.WriteByte((byte)'\n');
                    }
                }

                var files = SpillFiles();
                // Drops the oldest files beyond the limit: 12 files with a limit of 10 lose the
                // first two. Below the limit the bound is negative and nothing is deleted.
                for (var i = 0; i < files.Count - _options.MaxSpillFiles; i++)
                {
                    TryDelete(files[i]);
                }
            }
            catch (IOException exception)
            {
                Log.Warning("Analytics lines lost, spill folder not writable: " + exception.Message);
            }
            catch (UnauthorizedAccessException exception)
            {
                Log.Warning("Analytics lines lost, spill folder not writable: " + exception.Message);
            }
        }
    }

    // Named by time and sequence, so name order is the order they were written.
    private List<FileInfo> SpillFiles()
    {
        var folder = new DirectoryInfo(_spillDirectory);
        // GetFiles promises no order, hence the sort, and it throws on a missing folder, hence the
        // check.
        return folder.Exists
            ? folder.GetFiles(SpillPrefix + "*" + SpillExtension).OrderBy(file => file.Name, StringComparer.Ordinal).ToList()
            : [];
    }

    private static void TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
        }
        catch (IOException exception)
        {
            // A file left behind is listed, and so sent, again in the next round.
            Log.Warning("Analytics spill file not removed: " + exception.Message);
        }
    }

    private void CompleteFlushes(bool result)
    {
        List<TaskCompletionSource<bool>> waiters;
        lock (_flushLock)
        {
            waiters = _flushWaiters;
            _flushWaiters = [];
        }

        foreach (var waiter in waiters)
        {
            waiter.TrySetResult(result);
        }
    }

    private enum PostOutcome
    {
        Sent,
        Failed,
        Refused,
    }
}
