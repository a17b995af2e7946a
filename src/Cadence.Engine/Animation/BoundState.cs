namespace Cadence.Engine.Animation;

/// <summary>
/// A state of one animator's layer, with what that animator has worked out about it: the binding
/// of its clip and the state it moves on to. The state's data is read live, so edits to speeds
/// and clips made through the clip's own members take effect while playing.
/// </summary>
internal sealed class BoundState
{
    private ClipBinding? _binding;
    private string? _nextName;
    private BoundState? _next;

    public BoundState(AnimatorState source)
    {
        Source = source;
    }

    public AnimatorState Source { get; }

    public string Name => Source.Name ?? "";

    public CompiledClip? Clip => Source.Clip?.Compiled;

    /// <summary>Playback rate from the state's own speed; a negative or undefined speed stands still.</summary>
    public float Speed => Source.Speed > 0f ? Source.Speed : 0f;

    public ClipBinding BindingFor(CompiledClip clip)
    {
        if (_binding is null || !ReferenceEquals(_binding.Clip, clip))
        {
            _binding = new ClipBinding(clip);
        }

        return _binding;
    }

    /// <summary>The state this one moves on to, or null when it stays; a name the layer lacks is reported once.</summary>
    public BoundState? Next(Animator animator, LayerPlayback layer)
    {
        var name = Source.NextState;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!ReferenceEquals(name, _nextName))
        {
            _nextName = name;
            _next = layer.Find(name);
            if (_next is null)
            {
                animator.ReportBadTransition(layer, this, name);
            }
        }

        return _next;
    }
}
