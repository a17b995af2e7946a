namespace Cadence.Game.Sdk.Simulated;

/// <summary>
/// The house-ad network's own thread: work handed to it runs there in order, and work scheduled for
/// later runs once its clock says so. Everything the network tells the game starts here.
/// </summary>
public sealed class AdNetworkThread : IDisposable
{
    private readonly IAdNetworkClock _clock;
    private readonly Queue<Action> _work = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> _later = new();
    private readonly List<TaskCompletionSource> _idleWaiters = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Thread _thread;
    private readonly Lock _gate = new();
    private long _order;
    private bool _stopping;

    public AdNetworkThread(IAdNetworkClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _clock.Moved += Wake;

        // Started from the game's flow, so the thread reaches the same game when it reports back.
        _thread = new Thread(Run) { IsBackground = true, Name = "House ad network" };
        _thread.Start();
    }

    /// <summary>Whether the caller is the network's thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>Runs <paramref name="work"/> on the network's thread.</summary>
    public void Post(Action work) => Schedule(0, work);

    /// <summary>Runs <paramref name="work"/> on the network's thread once <paramref name="seconds"/> have passed on its clock.</summary>
    public void Schedule(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (seconds <= 0)
            {
                _work.Enqueue(work);
            }
            else
            {
                _later.Enqueue(work, (_clock.Now + seconds, _order++));
            }
        }

        Wake();
    }

    /// <summary>Completes once nothing is left to run now: no work waiting and nothing scheduled that is due.</summary>
    public Task WhenIdle()
    {
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _idleWaiters.Add(waiter);
        }

        Wake();
        return waiter.Task;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
        }

        _clock.Moved -= Wake;
        Wake();
        if (!IsCurrent)
        {
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Wake() => _wake.Release();

    private void Run()
    {
        while (true)
        {
            Action? next = null;
            var sleep = Timeout.InfiniteTimeSpan;
            lock (_gate)
            {
                if (_stopping)
                {
                    foreach (var waiter in _idleWaiters)
                    {
                        waiter.TrySetResult();
                    }

                    return;
                }

                if (_later.TryPeek(out _, out var due) && due.Due <= _clock.Now)
                {
                    next = _later.Dequeue();
                }
                else if (_work.Count > 0)
                {
                    next = _work.Dequeue();
                }
                else
                {
                    foreach (var waiter in _idleWaiters)
                    {
                        waiter.TrySetResult();
                    }

                    _idleWaiters.Clear();
                    if (_later.TryPeek(out _, out var first))
                    {
                        sleep = _clock.SleepFor(first.Due - _clock.Now);
                    }
                }
            }

            if (next is not null)
            {
                try
                {
                    next();
                }
                catch (Exception exception)
                {
                    // One listener's fault must not end every later ad.
                    Engine.Diagnostics.Log.Exception(exception);
                }

                continue;
            }

            _wake.Wait(sleep);
        }
    }
}
