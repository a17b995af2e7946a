using System.Numerics;
using System.Runtime.CompilerServices;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>
/// Drives every tween of one runtime, once per frame at <see cref="FrameStage.Tweens"/>, on scaled
/// game time (<see cref="Time.DeltaTime"/>). Reached through <see cref="Tweens.For"/>, which
/// creates and registers it the first time a tween is made under that runtime.
/// <para>
/// The timing rule: a tween created during frame k, in whatever stage (or between frames, after
/// frame k), counts time from the end of that frame; its first step is frame k + 1 with that frame's
/// delta. It completes in the first frame at which the deltas it was given add up to its full length
/// (delay plus every loop) within <see cref="TimeEpsilon"/>; that frame writes exactly the end value
/// and calls OnComplete. A frame that passes several loop ends calls OnStepComplete once for each,
/// in order, and then OnComplete if the last loop was among them. A tween of zero duration completes
/// on its first step (an endless one ends one loop per step). Tweens created by callbacks while the
/// tweens are being stepped are not stepped until the next frame.
/// </para>
/// </summary>
/// <remarks>
/// A callback that throws ends its tween quietly; the exception is logged, or rethrown when the
/// runtime's options ask for exceptions to be rethrown. Stepping allocates nothing, and tweens marked
/// recyclable go back to pools once they are gone, so effects made with them make no garbage either.
/// </remarks>
public sealed class TweenEngine : IFrameStep
{
    /// <summary>How close to a loop's end the time must come for the loop to count as ended, in seconds.</summary>
    public const double TimeEpsilon = 1e-5;

    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = [];
    private readonly ConditionalWeakTable<Node, BlendLedger> _ledgers = new();
    private bool _hasLedgers;
    private bool _needsCompaction;
    private int _activeCount;

    internal TweenEngine(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Tweens driven by the engine itself (those inside sequences are counted with their sequence).</summary>
    public int ActiveCount => _activeCount;

    /// <summary>Objects waiting in the pools for reuse, all kinds together.</summary>
    public int PooledCount => Sequences.IdleCount + Moves.IdleCount + Rotations.IdleCount + Scales.IdleCount + Intervals.IdleCount;

    internal TweenPool<Sequence> Sequences { get; } = new();

    internal TweenPool<MoveTween> Moves { get; } = new();

    internal TweenPool<RotateTween> Rotations { get; } = new();

    internal TweenPool<ScaleTween> Scales { get; } = new();

    internal TweenPool<IntervalTween> Intervals { get; } = new();

    internal long CurrentFrame => _runtime.Clock.FrameCount;

    internal bool RethrowExceptions => _runtime.Options.RethrowExceptions;

    /// <summary>Kills every tween whose target is <paramref name="target"/>, inside sequences too. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsDrivenByEngine)
            {
                continue;
            }

            if (tween.BelongsTo(target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillChildren(target, complete);
            }
        }

        return killed;
    }

    /// <summary>Kills every tween. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsDrivenByEngine)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>The tween pass of the frame.</summary>
    public void Step()
    {
        var frame = _runtime.Clock.FrameCount;
        double delta = _runtime.Clock.DeltaTime;

        // Tweens added during the pass land past this count; their creation frame skips them too.
        var count = _tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsDrivenByEngine || tween.IsPaused || tween.CreatedFrame >= frame)
                {
                    continue;
                }

                try
                {
                    tween.Advance(delta);
                }
                catch (Exception exception)
                {
                    tween.End(fireOnKill: false);
                    if (RethrowExceptions)
                    {
                        throw;
                    }

                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    internal T Track<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        _activeCount++;
        return tween;
    }

    /// <summary>A tracked tween stopped being the engine's to drive: it ended or joined a sequence.</summary>
    internal void Release()
    {
        _activeCount--;
        _needsCompaction = true;
    }

    internal BlendLedger LedgerFor(Node node)
    {
        _hasLedgers = true;
        return _ledgers.GetValue(node, static _ => new BlendLedger());
    }

    internal Vector3 BlendOffset(Node node) =>
        _hasLedgers && _ledgers.TryGetValue(node, out var ledger) ? ledger.LocalOffset : Vector3.Zero;

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsDrivenByEngine)
            {
                _tweens[write++] = tween;
            }
            else if (tween.IsDead && tween.Parent is null && tween.IsRecyclable)
            {
                // Gone, out of the list and every callback of it has returned: nothing drives it again.
                tween.Recycle();
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
