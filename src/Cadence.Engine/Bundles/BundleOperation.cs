namespace Cadence.Engine.Bundles;

/// <summary>
/// Work on a bundle that finishes later, seen from the main thread: <see cref="IsDone"/> turns true
/// and <see cref="Completed"/> is raised there, during a frame pump of the game's dispatcher.
/// </summary>
public abstract class BundleOperation<TSelf>
    where TSelf : BundleOperation<TSelf>
{
    private Action<TSelf>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 until the work is done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once on the main thread when the work is done; a handler added after that runs at once.</summary>
    public event Action<TSelf>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                value((TSelf)this);
                return;
            }

            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the work done and tells the handlers, once; main thread only.</summary>
    protected void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke((TSelf)this);
    }
}
