using System.Globalization;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its node and the nodes under it.
/// Each frame, in its Update, every layer moves on by <see cref="Time.DeltaTime"/> ×
/// <see cref="Speed"/> × the state's speed, firing the events it passes, and then the layers
/// write their values in order, so later layers override earlier ones.
/// </summary>
/// <remarks>
/// <para>
/// The controller is read the first time it is needed after being assigned (so a loader may fill
/// it in after assigning it), and each layer then starts in its default state. Properties a new
/// state does not drive keep whatever value they last had.
/// </para>
/// <para>
/// Events fire layer by layer, each layer's in time order, before any value of the frame is
/// written. They reach every component of the node that has the method, enabled or not. A handler
/// may call <see cref="Play"/>: the layer drops the rest of the old clip's events for that frame
/// and the new state starts on the next Update. A handler that disables the animator stops it at
/// that event.
/// </para>
/// <para>
/// Disabling the animator, or its node, pauses it: the states and their times are kept, and
/// playback goes on from there once it is enabled again.
/// </para>
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private LayerPlayback[] _layers = [];
    private bool _bound;
    private int _generation;
    private int _stepGeneration;
    private HashSet<(string Clip, string Method)>? _missingMethods;
    private HashSet<(string Clip, string Path, AnimatedProperty Property)>? _missingTargets;
    private HashSet<(int Layer, string State, string Next)>? _badTransitions;

    /// <summary>What this animator plays; assigning another controller starts over in its default states.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            _controller = value;
            Unbind();
        }
    }

    /// <summary>Multiplies every layer's playback rate; 1 by default, and below zero counts as zero.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    internal float PlaybackRate => Speed > 0f ? Speed : 0f;

    /// <summary>Set when an event handler disabled the animator, deactivated or destroyed its node, or replaced its controller.</summary>
    internal bool Interrupted => _stepGeneration != _generation || !IsActiveAndEnabled;

    /// <summary>
    /// Plays the state called <paramref name="stateName"/>. <paramref name="layer"/> −1 picks the first
    /// layer that has such a state. <paramref name="normalizedTime"/> is where to start, in plays of
    /// the clip (0 the start, 0.5 halfway; negative values count as 0). Left at negative infinity (or
    /// NaN), a state that is already the layer's current one carries on where it is, and any other
    /// state starts from 0. Any finite value restarts the state there, even the current one. The
    /// change is immediate; the start events fire and the values are written in the animator's next
    /// Update. A state the controller does not have is logged as an error and the layer carries on
    /// with what it was playing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureBound();
        if (!TryFindState(stateName, layer, out var playback, out var state))
        {
            var where = layer == -1 ? "in any layer" : string.Create(CultureInfo.InvariantCulture, $"in layer {layer}");
            Log.Error($"Animator on '{NodePath()}': no state '{stateName}' {where}{ControllerLabel()}; it keeps playing what it was playing.");
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime))
        {
            if (ReferenceEquals(playback.Current, state))
            {
                return;
            }

            normalizedTime = 0f;
        }

        playback.Enter(state, MathF.Max(0f, normalizedTime));
    }

    /// <summary>Whether <paramref name="layer"/> (−1: any layer) has a state called <paramref name="stateName"/>.</summary>
    public bool HasState(string stateName, int layer = -1)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureBound();
        return TryFindState(stateName, layer, out _, out _);
    }

    /// <summary>The current state of <paramref name="layer"/>; <see cref="AnimatorStateInfo.None"/> for a layer that plays nothing or does not exist.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Current is not { } state)
        {
            return AnimatorStateInfo.None;
        }

        var clip = state.Clip;
        return new AnimatorStateInfo(state.Name, _layers[layer].NormalizedTime, clip?.Length ?? 0f, clip?.Loop ?? false);
    }

    /// <summary>
    /// Whether some layer's current state is <paramref name="stateName"/> and has not finished: a
    /// looping state never finishes, any other once it reaches the end of its clip. A paused
    /// (disabled) animator's state still counts.
    /// </summary>
    public bool IsPlaying(string stateName)
    {
        EnsureBound();
        foreach (var layer in _layers)
        {
            if (layer.Current is { } state && string.Equals(state.Name, stateName, StringComparison.Ordinal)
                && (state.Clip is { Loop: true } || layer.NormalizedTime < 1f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reads the controller and its clips again after they were edited in place, looks up the
    /// animated nodes afresh, and starts every layer over in its default state.
    /// </summary>
    public void Rebind()
    {
        foreach (var layer in _controller?.Layers ?? [])
        {
            foreach (var state in layer?.States ?? [])
            {
                state?.Clip?.Invalidate();
            }
        }

        Unbind();
        EnsureBound();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves every layer on by <paramref name="delta"/> seconds and writes the values.</summary>
    internal void Step(float delta)
    {
        EnsureBound();
        _stepGeneration = _generation;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Advance(this, delta);
            if (Interrupted)
            {
                return;
            }
        }

        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Write(this);
        }
    }

    /// <summary>Calls every handler of event <paramref name="index"/>, or reports (once) that it has none.</summary>
    internal void Fire(ClipBinding binding, int index)
    {
        var handlers = binding.HandlersFor(this, index);
        var animationEvent = binding.Clip.Events[index];
        if (handlers.Length == 0)
        {
            ReportMissingMethod(binding.Clip, animationEvent);
            return;
        }

        var rethrow = Node.Scene.Runtime.Options.RethrowExceptions;
        foreach (var handler in handlers)
        {
            if (handler.Target is Component { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                EventMethods.Invoke(handler, animationEvent);
            }
            catch (Exception exception) when (!rethrow)
            {
                Log.Exception(exception);
            }
        }
    }

    internal void ReportMissingTarget(CompiledClip clip, CompiledCurve curve, Node? node)
    {
        _missingTargets ??= [];
        if (!_missingTargets.Add((clip.Name, curve.Path, curve.Property)))
        {
            return;
        }

        var what = node is null ? $"there is no node at '{curve.Path}'" : $"'{node.Name}' has no {curve.Target}";
        Log.Warning($"Animator on '{NodePath()}': clip '{clip.Name}' animates {curve.Property} of '{curve.Path}', but {what}; the curve is skipped until there is.");
    }

    internal void ReportBadTransition(LayerPlayback layer, BoundState state, string next)
    {
        _badTransitions ??= [];
        if (_badTransitions.Add((layer.Index, state.Name, next)))
        {
            Log.Error($"Animator on '{NodePath()}': state '{state.Name}' moves on to '{next}', which layer '{layer.Source.Name}' does not have; it stays.");
        }
    }

    private void ReportMissingMethod(CompiledClip clip, CompiledEvent animationEvent)
    {
        _missingMethods ??= [];
        if (_missingMethods.Add((clip.Name, animationEvent.Signature)))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Animator on '{NodePath()}': clip '{clip.Name}' calls {animationEvent.Signature} at {animationEvent.Time} s, but no component of the node has that method."));
        }
    }

    private bool TryFindState(string stateName, int layer, out LayerPlayback playback, out BoundState state)
    {
        playback = null!;
        state = null!;
        if (layer == -1)
        {
            foreach (var candidate in _layers)
            {
                if (candidate.Find(stateName) is { } found)
                {
                    playback = candidate;
                    state = found;
                    return true;
                }
            }

            return false;
        }

        if ((uint)layer >= (uint)_layers.Length || _layers[layer].Find(stateName) is not { } inLayer)
        {
            return false;
        }

        playback = _layers[layer];
        state = inLayer;
        return true;
    }

    private void EnsureBound()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        var layers = _controller?.Layers ?? [];
        var bound = new LayerPlayback[layers.Count];
        for (var i = 0; i < bound.Length; i++)
        {
            var source = layers[i] ?? new AnimatorLayer();
            var states = new List<BoundState>(source.States?.Count ?? 0);
            foreach (var state in source.States ?? [])
            {
                if (state is not null)
                {
                    states.Add(new BoundState(state));
                }
            }

            var playback = new LayerPlayback(i, source, [.. states]);
            bound[i] = playback;
            if (string.IsNullOrEmpty(source.DefaultState))
            {
                continue;
            }

            if (playback.Find(source.DefaultState) is { } start)
            {
                playback.Enter(start, 0f);
            }
            else
            {
                Log.Error($"Animator on '{NodePath()}': layer '{source.Name}' starts in '{source.DefaultState}', which it does not have{ControllerLabel()}.");
            }
        }

        _layers = bound;
    }

    private void Unbind()
    {
        _bound = false;
        _layers = [];
        _generation++;
    }

    private string ControllerLabel() =>
        string.IsNullOrEmpty(_controller?.Name) ? (_controller is null ? " (it has no controller)" : "") : $" of controller '{_controller.Name}'";

    private string NodePath()
    {
        var path = new StringBuilder(Node.Name);
        for (var parent = Node.Parent; parent is not null; parent = parent.Parent)
        {
            path.Insert(0, '/').Insert(0, parent.Name);
        }

        return path.ToString();
    }
}
