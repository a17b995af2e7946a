using Cadence.Engine.Diagnostics;
using Cadence.Engine.Threading;

namespace Cadence.Engine.Bundles;

/// <summary>
/// A bundle file being opened in the background. The file is read and checked on a worker; the
/// bundle is handed over (or the failure logged, naming the file) on the main thread.
/// </summary>
public sealed class AssetBundleRequest : BundleOperation<AssetBundleRequest>
{
    private readonly Task<(AssetBundle? Bundle, string? Failure)> _work;
    private AssetBundle? _bundle;

    private AssetBundleRequest(string path, ulong offset)
    {
        Path = path;
        Offset = offset;
        _work = Task.Run(() => AssetBundle.TryOpen(path, offset));
    }

    public string Path { get; }

    /// <summary>Whether the worker has finished with the file (the hand-over may still be on its way).</summary>
    internal bool WorkerFinished => _work.IsCompleted;

    public ulong Offset { get; }

    /// <summary>
    /// The opened bundle, or null when it could not be opened. Asked before the request is done, it
    /// waits for the file and finishes the request at once.
    /// </summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            Deliver();
            return _bundle;
        }
    }

    internal static AssetBundleRequest Start(string path, ulong offset, MainThreadDispatcher dispatcher)
    {
        var request = new AssetBundleRequest(path, offset);

        // The worker has no synchronization context, so the hand-over is posted from its continuation.
        request._work.ContinueWith(
            static (_, state) =>
            {
                var (request, dispatcher) = ((AssetBundleRequest, MainThreadDispatcher))state!;
                dispatcher.Post(request.Deliver);
            },
            (request, dispatcher),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return request;
    }

    private void Deliver()
    {
        if (IsDone)
        {
            return;
        }

        var (bundle, failure) = _work.GetAwaiter().GetResult();
        if (failure is not null)
        {
            Log.Error(failure);
        }

        _bundle = bundle;
        Finish();
    }
}
