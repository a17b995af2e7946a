namespace Cadence.Game.Sdk;

/// <summary>
/// The house-ad network's own thread: work handed to it runs there in order, and work scheduled for
/// later runs once its clock says so. Everything the network tells the game starts here. The thread
/// runs only while there is work, now or scheduled, so a network with nothing to do, or one whose
/// game has ended, holds no thread.
/// </summary>
public sealed class AdNetworkThread : IDisposable
{
    private readonly IAdNetworkClock _clock;
    private readonly ExecutionContext? _flow;
    private readonly Queue<Action> _work = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> _later = new();
    private readonly List<TaskCompletionSource> _idleWaiters = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Lock _gate = new();
    private Thread? _thread;
    private long _order;
    private bool _stopping;

    public AdNetworkThread(IAdNetworkClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _clock.Moved += Wake;

        // Every thread it starts runs in the game's flow, so what it reports reaches that game.
        _flow = ExecutionContext.Capture();
    }

    /// <summary>Whether <see cref="Dispose"/> has stopped it for good.</summary>
    public bool IsStopped
    {
        get
        {
            lock (_gate)
            {
                return _stopping;
            }
        }
    }

    /// <summary>Whether the caller is the network's thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == Volatile.Read(ref _thread);

    /// <summary>Runs <paramref name="work"/> on the network's thread.</summary>
    public void Post(Action work) => Schedule(0, work);

    /// <summary>Runs <paramref name="work"/> on the network's thread once <paramref name="seconds"/> have passed on its clock.</summary>
    public void Schedule(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            if (seconds <= 0)
            {
                _work.Enqueue(work);
            }
            else
            {
                _later.Enqueue(work, (_clock.Now + seconds, _order++));
            }

            if (_thread is null)
            {
                _thread = new Thread(RunInFlow) { IsBackground = true, Name = "House ad network" };
                _thread.Start();
                return;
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
            if (_thread is null)
            {
                waiter.SetResult();
                return waiter.Task;
            }

            _idleWaiters.Add(waiter);
        }

        Wake();
        return waiter.Task;
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
        }

        _clock.Moved -= Wake;
        Wake();
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Wake() => _wake.Release();

    private void RunInFlow()
    {
        if (_flow is null)
        {
            Run();
        }
        else
        {
            ExecutionContext.Run(_flow, static state => ((AdNetworkThread)state!).Run(), this);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action? next = null;
            var sleep = Timeout.InfiniteTimeSpan;
            lock (_gate)
            {
                if (_later.TryPeek(out _, out var due) && due.Due <= _clock.Now && !_stopping)
                {
                    next = _later.Dequeue();
                }
                else if (_work.Count > 0 && !_stopping)
                {
                    next = _work.Dequeue();
                }
                else
                {
                    CompleteIdleWaiters();
                    if (_stopping || _later.Count == 0)
                    {
                        // Nothing left, now or later: the thread ends, and the next work starts another.
                        _thread = null;
                        return;
                    }

                    _later.TryPeek(out _, out var first);
                    sleep = _clock.SleepFor(first.Due - _clock.Now);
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

    private void CompleteIdleWaiters()
    {
        foreach (var waiter in _idleWaiters)
        {
            waiter.TrySetResult();
        }

        _idleWaiters.Clear();
    }
}
