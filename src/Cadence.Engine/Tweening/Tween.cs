using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>
/// A running change of some value over time, or a <see cref="Tweening.Sequence"/> of them. A tween is
/// created playing, driven once per frame by its runtime's <see cref="TweenEngine"/>, and gone for
/// good once it completes or is killed: a handle to a finished tween stays inert and never controls
/// another one. Configure it with the fluent settings in <see cref="TweenSettings"/> right after
/// creating it, before the next frame starts it.
/// </summary>
/// <remarks>
/// A tween's own timeline is its delay followed by <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds. Callbacks run in this order within a step: OnStart (once, when
/// the delay is over), OnUpdate (after the value was written), OnStepComplete (each loop end),
/// OnComplete (after the last loop), OnKill (once, when the tween is gone: completed or killed).
/// A tween whose target node or component is destroyed ends quietly: no callback of it runs again
/// and its target is not written.
/// </remarks>
public abstract partial class Tween
{
    private double _duration;
    private float _delay;
    private int _loops = 1;
    private Ease _ease = Ease.OutQuad;

    // Position on the tween's own timeline (delay included), as a double so that many small frame
    // deltas add up to the duration without drifting below it.
    private double _time;
    private int _completedLoops;
    private bool _started;
    private bool _captured;
    private bool _complete;
    private bool _dead;
    private bool _paused;
    private bool _hasAdvanced;

    // The object the tween writes (node or component), guarded against destruction.
    private object? _written;
    private object? _target;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    private bool _recyclable;

    private protected Tween(TweenEngine engine, double duration)
    {
        Engine = engine;
        _duration = duration;
        CreatedFrame = engine.CurrentFrame;
    }

    internal TweenEngine Engine { get; }

    /// <summary>The sequence that plays this tween, or null when the engine drives it directly.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>The frame during which the tween was created; it is first driven the frame after.</summary>
    internal long CreatedFrame { get; private set; }

    /// <summary>Counts the lives of this object: it moves on each time the engine takes the object back for reuse.</summary>
    internal int Generation { get; private set; }

    /// <summary>Whether the engine may reuse this object once the tween is gone (see <see cref="TweenSettings.SetRecyclable{T}"/>).</summary>
    internal bool IsRecyclable => _recyclable;

    /// <summary>A handle to this tween that goes inert when the tween ends, even if the engine reuses the object.</summary>
    public TweenHandle Handle => new(this, Generation);

    internal bool IsDrivenByEngine => !_dead && Parent is null;

    internal bool IsPaused => _paused;

    internal bool HasAdvanced => _hasAdvanced;

    internal bool HasCaptured => _captured;

    internal bool IsDead => _dead;

    /// <summary>The length of one loop in seconds (for a sequence, the length of its timeline).</summary>
    public float Duration => (float)_duration;

    private protected double LoopDuration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay => _delay;

    /// <summary>The number of loops; -1 means endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    public Ease Ease => _ease;

    /// <summary>Whether the end value is an offset from the value the tween starts from.</summary>
    public bool IsRelative { get; private set; }

    public object? Id { get; private set; }

    /// <summary>The object this tween belongs to: what it writes, unless another was set.</summary>
    public object? Target => _target ?? _written;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, _time - _delay);

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Whether the tween is still to run: neither completed nor killed.</summary>
    public bool IsActive => !_dead && !_complete;

    /// <summary>Whether the tween is active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>Whether the tween reached its end (OnComplete has been called).</summary>
    public bool IsComplete => _complete;

    /// <summary>The length of the whole timeline: delay and every loop. Infinite when endless.</summary>
    internal double TotalSpan => _loops < 0 ? double.PositiveInfinity : _delay + (_duration * _loops);

    // ---------------------------------------------------------------- control

    /// <summary>
    /// Stops the tween at once and calls OnKill (unless its target is being destroyed: then nothing of
    /// the tween runs again). With <paramref name="complete"/> it first plays the rest out at once
    /// (see <see cref="Complete"/>). Does nothing to a tween already gone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_dead)
        {
            return;
        }

        if (complete && !_complete)
        {
            Complete();
            if (_dead)
            {
                return;
            }
        }

        try
        {
            End(fireOnKill: !TargetGone());
        }
        catch (Exception exception)
        {
            HandleCallbackException(exception);
        }
    }

    /// <summary>
    /// Plays the rest of the tween at once, as one very long frame would (loop ends and sequence
    /// callbacks on the way included), so it lands on its end value and calls OnComplete. An endless
    /// tween ends with its current loop. Does nothing to a tween already complete or gone.
    /// </summary>
    public void Complete()
    {
        if (_dead || _complete)
        {
            return;
        }

        try
        {
            if (TargetGone())
            {
                End(fireOnKill: false);
                return;
            }

            if (_loops < 0)
            {
                _loops = _completedLoops + 1;
            }

            SeekForward(TotalSpan);
        }
        catch (Exception exception)
        {
            HandleCallbackException(exception);
        }
    }

    /// <summary>Stops advancing the tween until <see cref="Play"/>; its value stays where it is.</summary>
    public void Pause()
    {
        ThrowIfInSequence();
        _paused = true;
    }

    /// <summary>Lets a paused tween advance again.</summary>
    public void Play()
    {
        ThrowIfInSequence();
        _paused = false;
    }

    // ---------------------------------------------------------------- settings (see TweenSettings)

    internal void SetEaseCore(Ease ease) => _ease = ease;

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be -1 (endless) or at least 1.");
        }

        ThrowIfLaidOut();
        _loops = count;
        LoopType = type;
    }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfNotDuration(seconds, nameof(seconds));
        ThrowIfLaidOut();
        _delay = seconds;
    }

    internal void SetRelativeCore(bool relative) => IsRelative = relative;

    internal void SetIdCore(object? id) => Id = id;

    internal void SetTargetCore(object? target) => _target = target;

    internal void SetWritten(object written) => _written = written;

    internal void AddOnStart(Action callback) => _onStart += callback;

    internal void AddOnUpdate(Action callback) => _onUpdate += callback;

    internal void AddOnStepComplete(Action callback) => _onStepComplete += callback;

    internal void AddOnComplete(Action callback) => _onComplete += callback;

    internal void AddOnKill(Action callback) => _onKill += callback;

    internal void SetRecyclableCore()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence goes back to the engine with its sequence: mark the sequence instead.");
        }

        _recyclable = true;
    }

    internal bool BelongsTo(object target) => ReferenceEquals(_target, target) || ReferenceEquals(_written, target);

    // ---------------------------------------------------------------- reuse

    /// <summary>
    /// Called by the engine once a recyclable tween is gone and out of its list: the kinds of tween
    /// that can be reused clear themselves and go back to the engine's pool; the others are left to
    /// the garbage collector.
    /// </summary>
    internal virtual void Recycle()
    {
    }

    /// <summary>
    /// Forgets everything of the life that ended (settings, state, targets and callbacks), so that a
    /// pooled object holds on to nothing. The tween stays dead until <see cref="Revive"/>.
    /// </summary>
    private protected void ClearForPool()
    {
        Generation++;
        _duration = 0;
        _delay = 0;
        _loops = 1;
        _ease = Ease.OutQuad;
        _time = 0;
        _completedLoops = 0;
        _started = false;
        _captured = false;
        _complete = false;
        _dead = true;
        _paused = false;
        _hasAdvanced = false;
        _written = null;
        _target = null;
        _onStart = null;
        _onUpdate = null;
        _onStepComplete = null;
        _onComplete = null;
        _onKill = null;
        _recyclable = false;
        LoopType = LoopType.Restart;
        IsRelative = false;
        Id = null;
        Parent = null;
    }

    /// <summary>Starts a new life of a pooled object: created now, lasting <paramref name="duration"/> seconds.</summary>
    private protected void Revive(double duration)
    {
        _duration = duration;
        _dead = false;
        CreatedFrame = Engine.CurrentFrame;
    }

    // ---------------------------------------------------------------- what kinds of tween provide

    /// <summary>Reads the values the tween starts from; called when it starts playing.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the state at <paramref name="localTime"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(int loop, double localTime);

    /// <summary>Puts the tween back before its start so that a sequence can play it again.</summary>
    internal virtual void ResetForReplay(bool recapture)
    {
        _time = 0;
        _completedLoops = 0;
        _started = false;
        _complete = false;
        if (recapture)
        {
            _captured = false;
        }
    }

    /// <summary>Ends whatever this tween owns; a sequence ends its children.</summary>
    private protected virtual void EndOwned(bool fireOnKill)
    {
    }

    /// <summary>Progress through loop <paramref name="loop"/>, with the loop type and ease applied.</summary>
    private protected void Progress(int loop, double localTime, out float raw, out float eased, out int increments)
    {
        var p = _duration > 0 ? (float)Math.Clamp(localTime / _duration, 0.0, 1.0) : 1f;
        increments = 0;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            p = 1f - p;
        }
        else if (LoopType == LoopType.Incremental)
        {
            increments = loop;
        }

        raw = p;
        eased = Easing.Evaluate(_ease, p);
    }

    // ---------------------------------------------------------------- playing

    /// <summary>The engine's per-frame step.</summary>
    internal void Advance(double delta) => SeekForward(_time + delta);

    /// <summary>
    /// Plays forward to <paramref name="target"/> on the tween's own timeline, with every callback
    /// that the way there passes. A loop counts as ended once the time is within
    /// <see cref="TweenEngine.TimeEpsilon"/> of its end.
    /// </summary>
    internal void SeekForward(double target)
    {
        if (_dead || _complete)
        {
            return;
        }

        if (TargetGone())
        {
            End(fireOnKill: false);
            return;
        }

        _hasAdvanced = true;
        if (target > _time)
        {
            _time = target;
        }

        if (!_started)
        {
            if (_time < _delay - TweenEngine.TimeEpsilon)
            {
                return;
            }

            _started = true;
            if (!_captured)
            {
                CaptureStart();
                _captured = true;
            }

            if (Fire(_onStart))
            {
                return;
            }
        }

        var played = Math.Max(0.0, _time - _delay);
        var crossedThisCall = false;
        while (_loops < 0 || _completedLoops < _loops)
        {
            // A loop of no length ends at once; an endless one ends once per step, not forever.
            var crossed = _duration > 0
                ? played >= (_duration * (_completedLoops + 1)) - TweenEngine.TimeEpsilon
                : _loops >= 0 || !crossedThisCall;
            if (!crossed)
            {
                break;
            }

            crossedThisCall = true;
            var loop = _completedLoops++;
            ApplyAt(loop, _duration);
            if (Interrupted())
            {
                return;
            }

            if (_loops >= 0 && _completedLoops == _loops)
            {
                _time = TotalSpan;
                if (Fire(_onUpdate) || Fire(_onStepComplete))
                {
                    return;
                }

                Finish();
                return;
            }

            if (Fire(_onStepComplete))
            {
                return;
            }
        }

        var current = _completedLoops;
        ApplyAt(current, Math.Clamp(played - (_duration * current), 0.0, _duration));
        if (!Interrupted())
        {
            Fire(_onUpdate);
        }
    }

    /// <summary>
    /// Moves to <paramref name="target"/> in either direction, writing the value there but calling
    /// nothing but OnUpdate: how a sequence plays a child backwards or rewinds it.
    /// </summary>
    internal void SeekQuietly(double target)
    {
        if (_dead || !_captured)
        {
            return;
        }

        if (TargetGone())
        {
            End(fireOnKill: false);
            return;
        }

        // A quiet seek is no completion: the sequence's next forward pass completes the child again.
        _time = Math.Clamp(target, 0.0, TotalSpan);
        _complete = false;

        var played = Math.Max(0.0, _time - _delay);
        var loop = 0;
        if (_duration > 0 && played > 0)
        {
            loop = (int)Math.Ceiling(played / _duration) - 1;
        }

        if (_loops > 0)
        {
            loop = Math.Min(loop, _loops - 1);
        }

        loop = Math.Max(loop, 0);
        _completedLoops = loop;
        ApplyAt(loop, Math.Clamp(played - (_duration * loop), 0.0, _duration));
        if (!Interrupted())
        {
            Fire(_onUpdate);
        }
    }

    private void Finish()
    {
        _complete = true;
        if (Parent is not null)
        {
            // Children stay with their sequence, which may play them again on its next loop.
            _onComplete?.Invoke();
            return;
        }

        MarkDead();
        _onComplete?.Invoke();
        EndOwned(fireOnKill: true);
        _onKill?.Invoke();
    }

    /// <summary>Ends the tween for good; OnKill runs unless the end is a quiet one.</summary>
    internal void End(bool fireOnKill)
    {
        if (_dead)
        {
            return;
        }

        MarkDead();
        EndOwned(fireOnKill);
        if (fireOnKill)
        {
            _onKill?.Invoke();
        }
    }

    private void MarkDead()
    {
        _dead = true;
        if (Parent is null)
        {
            Engine.Release();
        }
    }

    /// <summary>Runs a callback; true when it left the tween unable to go on with the step.</summary>
    private bool Fire(Action? callback)
    {
        if (callback is null)
        {
            return false;
        }

        callback();
        return Interrupted();
    }

    /// <summary>Whether the tween was just ended or completed, or its target destroyed (which ends it quietly).</summary>
    private protected bool Interrupted()
    {
        if (_dead || _complete)
        {
            return true;
        }

        if (TargetGone())
        {
            End(fireOnKill: false);
            return true;
        }

        return false;
    }

    private bool TargetGone() => IsGone(_written) || IsGone(_target);

    private static bool IsGone(object? target) => target switch
    {
        null => false,
        Node node => node.IsDestroying || node.IsDestroyed,
        Component component => component.IsDestroying || component.IsDestroyed,
        _ => false,
    };

    private void HandleCallbackException(Exception exception)
    {
        End(fireOnKill: false);
        if (Engine.RethrowExceptions)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
        }

        Log.Exception(exception);
    }

    private void ThrowIfInSequence()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is played by its sequence.");
        }
    }

    private protected void ThrowIfLaidOut()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween's timing cannot change once it is inside a sequence: set it before adding it.");
        }
    }

    internal static void ThrowIfNotDuration(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Expected a finite number of seconds, zero or more.");
        }
    }
}
