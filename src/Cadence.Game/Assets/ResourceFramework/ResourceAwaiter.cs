using System.Runtime.CompilerServices;

namespace ResourceFramework;

/// <summary>Something <c>await</c> can wait on that ends with a <typeparamref name="T"/>.</summary>
public interface IAwaiter<out T> : INotifyCompletion
{
    bool IsCompleted { get; }

    T GetResult();
}

/// <summary>Something that hands out its awaiter, so that <c>await</c> accepts it.</summary>
public interface IAwaitable<out TAwaiter, out TResult>
    where TAwaiter : IAwaiter<TResult>
{
    TAwaiter GetAwaiter();
}

/// <summary>
/// Lets asynchronous code wait for a resource: <c>var resource = await manager.LoadWithAwaiter(path);</c>.
/// Continuations run on the thread that completes it, which is the main thread.
/// </summary>
public sealed class ResourceAwaiter : IAwaiter<IResource>, IAwaitable<ResourceAwaiter, IResource>
{
    private Action? m_Continuation;

    public bool IsCompleted { get; private set; }

    /// <summary>The resource, once completed.</summary>
    public IResource? result { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> now when completed, otherwise after the continuations already waiting.</summary>
    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (IsCompleted)
        {
            continuation();
            return;
        }

        m_Continuation += continuation;
    }

    /// <summary>Completes the awaiter and runs every waiting continuation in the order they came.</summary>
    public void SetResult(IResource result)
    {
        IsCompleted = true;
        this.result = result;
        var continuation = m_Continuation;
        m_Continuation = null;
        continuation?.Invoke();
    }

    public IResource GetResult() => result ?? throw new InvalidOperationException("ResourceAwaiter.GetResult() called before the resource was loaded.");

    public ResourceAwaiter GetAwaiter() => this;
}
