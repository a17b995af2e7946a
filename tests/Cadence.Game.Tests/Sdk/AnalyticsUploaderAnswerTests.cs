/*
 * Checks that AnalyticsUploader settles a batch on the HTTP status alone. A stub message handler
 * answers 200 with a 64 MiB body that counts the bytes taken from it. After one flush the batch
 * must count as sent while the counter still stands at zero.
 */
using System.Net;
using System.Text;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Tests.Sdk;

public sealed class AnalyticsUploaderAnswerTests : IDisposable
{
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(30);

    private readonly string _outbox = Directory.CreateTempSubdirectory("cadence-outbox-answer-test-").FullName;

    public void Dispose() => Directory.Delete(_outbox, recursive: true);

    // The collector's status is all the uploader needs; a body it never reads cannot fill the
    // memory however long it is.
    [Fact]
    public async Task A_batch_is_taken_on_the_status_and_the_answers_body_is_never_read()
    {
        // Kept in a local so that its counter can be read after the flush.
        var body = new LongBody();
        using var handler = new AnsweringHandler(() => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) });
        // The handler answers in place of the network, so the host name is never looked up.
        using var uploader = new AnalyticsUploader(new Uri("https://collector.invalid/events"), _outbox, new AnalyticsUploadOptions { FlushInterval = Timeout.InfiniteTimeSpan }, new RecordingUploadClock(), handler);

        // One line makes one batch, which is why SentBatches must be exactly 1.
        uploader.Enqueue(Encoding.UTF8.GetBytes("{\"event\":\"level_start\"}"));

        Assert.True(await uploader.FlushAsync().WaitAsync(s_guard));
        Assert.Equal(1, uploader.SentBatches);
        Assert.Equal(0, body.BytesRead);
    }

    private sealed class AnsweringHandler(Func<HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(answer());
    }

    // A long answer that counts what is read of it.
    private sealed class LongBody : Stream
    {
        /// <summary>
        /// 64 shifted left by 20 is 67,108,864 bytes.
        /// </summary>
        private const long Size = 64 << 20;

        private long _bytesRead;

        /// <summary>
        /// Read atomically because the uploader may read the body on another thread than the one
        /// that asserts.
        /// </summary>
        public long BytesRead => Interlocked.Read(ref _bytesRead);

        public override bool CanRead => true;

        /// <summary>
        /// As the stream can't seek, StreamContent can't work out a length and announces none.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// Stream's other read methods end up here by default, so asynchronous and span reads are
        /// counted as well.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Caps the read at what is left: with 10 bytes left and 4,096 asked for it returns 10,
            // and the next call returns 0, which marks the end.
            count = (int)Math.Min(count, Size - BytesRead);
            Array.Fill(buffer, (byte)'x', offset, count);
            Interlocked.Add(ref _bytesRead, count);
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
