namespace Cadence.Engine.Tweening;

/// <summary>Objects of one kind of tween waiting to be reused by their engine.</summary>
internal sealed class TweenPool<T>
    where T : Tween
{
    // Past this many idle objects a pool lets the rest go: a burst of effects does not pin memory for ever.
    private const int MaxIdle = 256;

    private readonly Stack<T> _idle = new();

    public int IdleCount => _idle.Count;

    public bool TryTake(out T tween) => _idle.TryPop(out tween!);

    public void Return(T tween)
    {
        if (_idle.Count < MaxIdle)
        {
            _idle.Push(tween);
        }
    }
}
