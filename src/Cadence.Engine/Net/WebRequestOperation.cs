using Cadence.Engine.Threading;

namespace Cadence.Engine.Net;

/// <summary>
/// A sent <see cref="WebRequest"/> as game code follows it. Completion is always seen on the main
/// thread: <see cref="Completed"/> handlers and <see cref="AsTask"/> continuations run at the frame
/// pump after the answer arrived, never on a network thread.
/// </summary>
public sealed class WebRequestOperation
{
    private readonly MainThreadDispatcher _dispatcher;
    private Action<WebRequestOperation>? _completed;
    private TaskCompletionSource? _completion;
    private WebOutcome? _arrived;
    private float _progress;

    internal WebRequestOperation(WebRequest request, MainThreadDispatcher dispatcher)
    {
        Request = request;
        _dispatcher = dispatcher;
    }

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    /// <summary>Best-effort share of the answer received, 0 to 1; exactly 1 only once done.</summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>
    /// Raised once on the main thread when the request finishes. A handler added after that runs at
    /// once, on the caller's thread.
    /// </summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>
    /// Finishes once the network side has ended, however it ended, and its outcome is queued for the
    /// main thread (which has not necessarily seen it yet). Never faults.
    /// </summary>
    internal Task Transfer { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// A task that completes on the main thread, during the frame pump that finishes the request;
    /// awaiting it from game code resumes there in the same pump. It never faults or cancels: read
    /// the outcome from <see cref="Request"/>. Calls made before completion share one task; after
    /// it, an already finished task comes back without allocating.
    /// </summary>
    public Task AsTask()
    {
        if (IsDone)
        {
            return Task.CompletedTask;
        }

        var completion = Volatile.Read(ref _completion);
        if (completion is null)
        {
            // Continuations must run inline in the pump, so that awaiting game code resumes in the
            // frame that finished the request rather than one frame later.
            var created = new TaskCompletionSource();
            completion = Interlocked.CompareExchange(ref _completion, created, null) ?? created;
        }

        if (IsDone)
        {
            completion.TrySetResult();
        }

        return completion.Task;
    }

    internal void ReportProgress(float fraction) =>
        Volatile.Write(ref _progress, Math.Clamp(fraction, 0f, 0.99f));

    internal void Start(HttpClient client, CancellationToken abort)
    {
        // The thread pool has no synchronization context, so no step of the exchange lands on the main thread.
        Transfer = Task.Run(async () => Deliver(await ExchangeSafelyAsync(client, abort)), CancellationToken.None);
    }

    /// <summary>Hands the outcome to the main thread; callable from any thread.</summary>
    internal void Deliver(WebOutcome outcome)
    {
        _arrived = outcome;
        _dispatcher.Post(static state => ((WebRequestOperation)state!).Finish(), this);
    }

    private async Task<WebOutcome> ExchangeSafelyAsync(HttpClient client, CancellationToken abort)
    {
        try
        {
            return await WebTransfer.ExchangeAsync(client, Request, this, abort);
        }
        catch (Exception exception)
        {
            return WebOutcome.Failure(WebRequestResult.ConnectionError, $"The request failed: {exception.Message.ReplaceLineEndings(" ")}");
        }
    }

    private void Finish()
    {
        Request.Complete(_arrived!);
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        finally
        {
            Volatile.Read(ref _completion)?.TrySetResult();
        }
    }
}
