namespace Cadence.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Its children belong to it: the engine no
/// longer drives them, the sequence's time does. Build it right after creating it; once it has
/// started playing, or has been put inside another sequence, its timeline is fixed.
/// </summary>
/// <remarks>
/// <para>
/// A child starts (reading its start value, such as the node's position then) when the sequence time
/// first reaches the child's start, so relative children add to wherever their target is when they
/// run. Callbacks run once each time the sequence time passes them going forward, in time order,
/// several in one long frame included. At one instant, children that end there finish first, then
/// the callbacks placed there run, then the children that start there begin.
/// </para>
/// <para>
/// Loops: with <see cref="LoopType.Restart"/> every loop rewinds the children to the values they
/// started from the first time and plays them again, relative children included (they keep the start
/// they read first, so each loop looks the same). With <see cref="LoopType.Yoyo"/> odd loops play the
/// timeline backwards, writing values but calling no callbacks. With
/// <see cref="LoopType.Incremental"/> the children read their start values again each loop, so
/// relative children carry on from where the previous loop left them.
/// </para>
/// <para>
/// The ease of a sequence bends its time (default linear). Children's callbacks OnStart,
/// OnStepComplete and OnComplete run again on each loop of the sequence; their OnKill runs once, when
/// the sequence ends.
/// </para>
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _children = [];
    private readonly List<TimedCallback> _callbacks = [];
    private double _lastAppendStart;
    private int _currentLoop;
    private double _playhead;
    private int _nextCallback;

    private Sequence(TweenEngine engine)
        : base(engine, 0)
    {
        SetEaseCore(Ease.Linear);
    }

    /// <summary>An empty sequence of <paramref name="engine"/>, reusing a pooled one when there is one.</summary>
    internal static Sequence Make(TweenEngine engine)
    {
        if (!engine.Sequences.TryTake(out var sequence))
        {
            return new Sequence(engine);
        }

        sequence.Revive(0);
        sequence.SetEaseCore(Ease.Linear);
        return sequence;
    }

    /// <summary>Adds <paramref name="tween"/> after the end of everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        var start = LoopDuration;
        Add(start, tween);
        _lastAppendStart = start;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the one last appended.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ThrowIfNotDuration(atTime, nameof(atTime));
        Add(atTime, tween);
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfNotDuration(seconds, nameof(seconds));
        ThrowIfFixed();
        LoopDuration += seconds;
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing at the start, pushing everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfNotDuration(seconds, nameof(seconds));
        ThrowIfFixed();
        for (var i = 0; i < _children.Count; i++)
        {
            var entry = _children[i];
            _children[i] = entry with { Start = entry.Start + seconds, End = entry.End + seconds };
        }

        for (var i = 0; i < _callbacks.Count; i++)
        {
            var callback = _callbacks[i];
            _callbacks[i] = callback with { Time = callback.Time + seconds };
        }

        LoopDuration += seconds;
        _lastAppendStart += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the end of everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(LoopDuration, callback);

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ThrowIfNotDuration(atTime, nameof(atTime));
        return AddCallback(atTime, callback);
    }

    /// <summary>Kills the children (at any depth) whose target is <paramref name="target"/>. Returns how many.</summary>
    internal int KillChildren(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i].Tween;
            if (child.IsDead)
            {
                continue;
            }

            if (child.BelongsTo(target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is Sequence nested)
            {
                killed += nested.KillChildren(target, complete);
            }
        }

        return killed;
    }

    // ---------------------------------------------------------------- playing

    private protected override void CaptureStart()
    {
        // Each child reads its own start values when the sequence time reaches it.
    }

    private protected override void ApplyAt(int loop, double localTime)
    {
        var backwardLeg = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (loop != _currentLoop)
        {
            EnterLoop(loop, backwardLeg);
            if (Interrupted())
            {
                return;
            }
        }

        var time = TimelineTime(loop, localTime, backwardLeg);
        if (backwardLeg)
        {
            SeekChildrenQuietly(_playhead, time);
        }
        else if (time >= _playhead)
        {
            DriveForward(time);
        }
        else
        {
            // An overshooting ease ran the time back: what lies ahead is to be passed again.
            while (_nextCallback > 0 && _callbacks[_nextCallback - 1].Time > time + TweenEngine.TimeEpsilon)
            {
                _nextCallback--;
            }

            SeekChildrenQuietly(_playhead, time);
        }

        _playhead = time;
    }

    internal override void ResetForReplay(bool recapture)
    {
        base.ResetForReplay(recapture);
        _currentLoop = 0;
        _playhead = 0;
        _nextCallback = 0;
        ResetChildren(recapture);
    }

    /// <summary>Goes back to the pool with the tweens in it; the lists keep their room for the next life.</summary>
    internal override void Recycle()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Tween.Recycle();
        }

        _children.Clear();
        _callbacks.Clear();
        _lastAppendStart = 0;
        _currentLoop = 0;
        _playhead = 0;
        _nextCallback = 0;
        ClearForPool();
        Engine.Sequences.Return(this);
    }

    private protected override void EndOwned(bool fireOnKill)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Tween.End(fireOnKill);
        }
    }

    private double TimelineTime(int loop, double localTime, bool backwardLeg)
    {
        var length = LoopDuration;
        if (Ease == Ease.Linear)
        {
            // Kept in double: a long sequence's callbacks land on the right frame.
            var time = Math.Clamp(localTime, 0.0, length);
            return backwardLeg ? length - time : time;
        }

        Progress(loop, localTime, out _, out var eased, out _);
        return Math.Clamp(eased * length, 0.0, length);
    }

    private void EnterLoop(int loop, bool backwardLeg)
    {
        var forward = loop > _currentLoop;
        _currentLoop = loop;
        if (!forward)
        {
            // Sought back into an earlier loop: we arrive at its end.
            _playhead = backwardLeg ? 0 : LoopDuration;
            _nextCallback = _callbacks.Count;
            return;
        }

        if (backwardLeg)
        {
            _playhead = LoopDuration;
            return;
        }

        switch (LoopType)
        {
            case LoopType.Restart:
                RewindChildren();
                ResetChildren(recapture: false);
                break;
            case LoopType.Incremental:
                ResetChildren(recapture: true);
                break;
            default:
                // The backward leg already brought every child back to its start.
                ResetChildren(recapture: false);
                break;
        }

        _playhead = 0;
        _nextCallback = 0;
    }

    private void DriveForward(double time)
    {
        while (_nextCallback < _callbacks.Count)
        {
            var callback = _callbacks[_nextCallback];
            if (callback.Time > time + TweenEngine.TimeEpsilon)
            {
                break;
            }

            AdvanceChildren(callback.Time, startThere: false);
            if (Interrupted())
            {
                return;
            }

            _nextCallback++;
            callback.Action();
            if (Interrupted())
            {
                return;
            }
        }

        AdvanceChildren(time, startThere: true);
    }

    private void AdvanceChildren(double time, bool startThere)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var entry = _children[i];
            if (entry.Start > time + TweenEngine.TimeEpsilon || (!startThere && entry.Start >= time - TweenEngine.TimeEpsilon))
            {
                break;
            }

            var child = entry.Tween;
            if (child.IsDead || child.IsComplete)
            {
                continue;
            }

            child.SeekForward(Math.Max(0.0, time - entry.Start));
            if (Interrupted())
            {
                return;
            }
        }
    }

    /// <summary>Writes the children whose span the move from one time to the other crosses, latest start last when going forward.</summary>
    private void SeekChildrenQuietly(double from, double to)
    {
        var low = Math.Min(from, to);
        var high = Math.Max(from, to);
        var backward = to < from;
        for (var n = 0; n < _children.Count; n++)
        {
            var entry = _children[backward ? _children.Count - 1 - n : n];
            if (entry.Start > high || entry.End < low)
            {
                continue;
            }

            entry.Tween.SeekQuietly(to - entry.Start);
            if (Interrupted())
            {
                return;
            }
        }
    }

    /// <summary>Writes every child's start value, latest first, so the earliest start is what remains.</summary>
    private void RewindChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Tween.SeekQuietly(0);
            if (Interrupted())
            {
                return;
            }
        }
    }

    private void ResetChildren(bool recapture)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i].Tween;
            if (!child.IsDead)
            {
                child.ResetForReplay(recapture);
            }
        }
    }

    // ---------------------------------------------------------------- building

    private void Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfFixed();
        if (ReferenceEquals(tween, this))
        {
            throw new InvalidOperationException("A sequence cannot contain itself.");
        }

        if (tween.Engine != Engine)
        {
            throw new InvalidOperationException("The tween belongs to another game runtime.");
        }

        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("The tween is already inside a sequence.");
        }

        if (!tween.IsActive)
        {
            throw new InvalidOperationException("The tween has already completed or been killed.");
        }

        if (tween.HasAdvanced)
        {
            throw new InvalidOperationException("The tween has already started running on its own; add tweens to a sequence in the frame they are created.");
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween cannot be placed in a sequence: it would never end.", nameof(tween));
        }

        tween.Parent = this;
        Engine.Release();

        var entry = new Entry(start, start + tween.TotalSpan, tween);
        var index = _children.Count;
        while (index > 0 && _children[index - 1].Start > start)
        {
            index--;
        }

        _children.Insert(index, entry);
        LoopDuration = Math.Max(LoopDuration, entry.End);
    }

    private Sequence AddCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfFixed();
        var index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].Time > time)
        {
            index--;
        }

        _callbacks.Insert(index, new TimedCallback(time, callback));
        LoopDuration = Math.Max(LoopDuration, time);
        return this;
    }

    private void ThrowIfFixed()
    {
        if (HasAdvanced || Parent is not null || IsDead)
        {
            throw new InvalidOperationException("A sequence's timeline is fixed once it has started playing, been nested or ended.");
        }
    }

    private readonly record struct Entry(double Start, double End, Tween Tween);

    private readonly record struct TimedCallback(double Time, Action Action);
}
