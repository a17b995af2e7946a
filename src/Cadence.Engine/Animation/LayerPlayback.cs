namespace Cadence.Engine.Animation;

/// <summary>
/// The clock of one animator layer: which state plays, how many times its clip has looped and how
/// far into the current play it is. Moving the clock on fires the events it passes, in time order,
/// and follows the states' exit transitions, carrying the time left over into the next state.
/// </summary>
/// <remarks>
/// An event at time <c>e</c> of loop <c>k</c> happens at <c>k × length + e</c> of the state's
/// time. A frame that moves the state from <c>a</c> to <c>b</c> fires what happens in
/// <c>(a, b]</c>; the frame that starts a state includes <c>a</c> itself, so events at the start
/// fire. On a loop boundary the end of one loop fires before the start of the next.
/// </remarks>
internal sealed class LayerPlayback
{
    // Enough for any sane chain of zero-length states; stops a cycle of them from hanging a frame.
    private const int MaxTransitionsPerFrame = 64;

    private int _loops;
    private float _local;
    private bool _entering;

    public LayerPlayback(int index, AnimatorLayer source, BoundState[] states)
    {
        Index = index;
        Source = source;
        States = states;
    }

    public int Index { get; }

    public AnimatorLayer Source { get; }

    public BoundState[] States { get; }

    public BoundState? Current { get; private set; }

    /// <summary>Changes on every change of state (and restart); lets a move notice that an event handler called Play.</summary>
    public int Version { get; private set; }

    public float NormalizedTime
    {
        get
        {
            var length = Current?.Clip?.Length ?? 0f;
            if (length <= 0f)
            {
                return 1f;
            }

            return _loops + (_local / length);
        }
    }

    public BoundState? Find(string name)
    {
        foreach (var state in States)
        {
            if (string.Equals(state.Name, name, StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Starts <paramref name="state"/> at <paramref name="normalizedTime"/> (0 or more); its start events fire on the next move.</summary>
    public void Enter(BoundState state, float normalizedTime)
    {
        Current = state;
        Version++;
        _entering = true;
        _loops = 0;
        _local = 0f;
        var clip = state.Clip;
        if (clip is null || clip.Length <= 0f)
        {
            return;
        }

        if (clip.Loop)
        {
            var whole = MathF.Floor(normalizedTime);
            _loops = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            _local = (normalizedTime - whole) * clip.Length;
        }
        else
        {
            _local = normalizedTime * clip.Length;
        }
    }

    /// <summary>Moves the layer on by <paramref name="delta"/> seconds of the animator's time.</summary>
    public void Advance(Animator animator, float delta)
    {
        for (var transitions = 0; transitions <= MaxTransitionsPerFrame; transitions++)
        {
            var state = Current;
            if (state is null)
            {
                return;
            }

            var clip = state.Clip;
            var length = clip?.Length ?? 0f;
            var rate = animator.PlaybackRate * state.Speed;
            var clipDelta = delta * rate;
            var next = state.Next(animator, this);
            if (next is not null)
            {
                var exitTime = MathF.Max(0f, state.Source.ExitTime);
                var exitAt = (double)exitTime * length;
                var now = Position(length);
                if (now + clipDelta >= exitAt)
                {
                    var finished = now < exitAt ? MoveToExit(animator, state, clip, exitTime) : FireStart(animator, state, clip);
                    if (!finished)
                    {
                        return;
                    }

                    var used = Math.Max(0d, exitAt - now);
                    delta = rate > 0f ? (float)((clipDelta - used) / rate) : delta;
                    Enter(next, 0f);
                    continue;
                }
            }

            MoveBy(animator, state, clip, clipDelta);
            return;
        }
    }

    /// <summary>Writes the current state's values, unless the layer's weight leaves them out.</summary>
    public void Write(Animator animator)
    {
        var state = Current;
        if (state?.Clip is not { } clip || clip.Curves.Length == 0 || !(Source.Weight > 0f))
        {
            return;
        }

        var time = Math.Clamp(_local, 0f, clip.Length);
        state.BindingFor(clip).Write(animator, time);
    }

    private double Position(float length) => length <= 0f ? 0d : ((double)_loops * length) + _local;

    private bool MoveBy(Animator animator, BoundState state, CompiledClip? clip, float clipDelta)
    {
        if (clip is null || clip.Length <= 0f)
        {
            return FireStart(animator, state, clip);
        }

        if (!clip.Loop)
        {
            return MoveTo(animator, state, clip, 0, _local + clipDelta);
        }

        var length = clip.Length;
        var total = (double)_local + clipDelta;
        var wraps = Math.Floor(total / length);
        var local = (float)(total - (wraps * length));
        if (local >= length)
        {
            local -= length;
            wraps++;
        }

        var loops = _loops + wraps >= int.MaxValue ? int.MaxValue : _loops + (int)wraps;
        return MoveTo(animator, state, clip, loops, MathF.Max(0f, local));
    }

    private bool MoveToExit(Animator animator, BoundState state, CompiledClip? clip, float exitTime)
    {
        if (clip is null || clip.Length <= 0f)
        {
            return FireStart(animator, state, clip);
        }

        if (!clip.Loop)
        {
            return MoveTo(animator, state, clip, 0, exitTime * clip.Length);
        }

        // Finishing exactly on a loop boundary ends the earlier loop; the next one never starts.
        var whole = MathF.Floor(exitTime);
        var loops = whole >= int.MaxValue ? int.MaxValue : (int)whole;
        var local = (exitTime - whole) * clip.Length;
        if (local == 0f && loops > 0)
        {
            loops--;
            local = clip.Length;
        }

        return MoveTo(animator, state, clip, loops, local);
    }

    /// <summary>Moves to <paramref name="loops"/> and <paramref name="local"/>, firing every event passed on the way.</summary>
    private bool MoveTo(Animator animator, BoundState state, CompiledClip clip, int loops, float local)
    {
        var inclusive = _entering;
        _entering = false;
        if (clip.Events.Length == 0)
        {
            _loops = loops;
            _local = local;
            return true;
        }

        var length = clip.Length;
        while (_loops < loops)
        {
            if (!Fire(animator, state, clip, _local, length, inclusive))
            {
                return false;
            }

            _loops++;
            _local = 0f;
            inclusive = true;
        }

        if (!Fire(animator, state, clip, _local, MathF.Min(local, length), inclusive))
        {
            return false;
        }

        _local = local;
        return true;
    }

    /// <summary>Fires the events at the very point a state starts, for a state that moves no further.</summary>
    private bool FireStart(Animator animator, BoundState state, CompiledClip? clip)
    {
        if (!_entering)
        {
            return true;
        }

        _entering = false;
        if (clip is null || clip.Events.Length == 0)
        {
            return true;
        }

        var at = MathF.Min(_local, clip.Length);
        return Fire(animator, state, clip, at, at, inclusive: true);
    }

    /// <summary>Fires the events of the current loop from <paramref name="from"/> to <paramref name="to"/>; false when playback must stop.</summary>
    private bool Fire(Animator animator, BoundState state, CompiledClip clip, float from, float to, bool inclusive)
    {
        if (to < from)
        {
            return true;
        }

        var events = clip.Events;
        var version = Version;
        for (var i = clip.FirstEventFrom(from, inclusive); i < events.Length && events[i].Time <= to; i++)
        {
            // The clock stands at the event while it runs, so a handler that stops the animator
            // leaves it there and the event does not fire again.
            _local = events[i].Time;
            animator.Fire(state.BindingFor(clip), i);
            if (Version != version || animator.Interrupted)
            {
                return false;
            }
        }

        return true;
    }
}
