namespace Cadence.Engine.Tweening;

/// <summary>
/// Refers to one tween for as long as it runs. Once the tween has completed or been killed the handle
/// is inert, also when the engine has reused the tween's object for another tween since.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>Whether the tween is still to run: neither completed nor killed.</summary>
    public bool IsActive => Current is { IsActive: true };

    /// <summary>Whether the tween reached its end; false once its object has been reused.</summary>
    public bool IsComplete => Current is { IsComplete: true };

    /// <summary>Kills the tween if it is still running (see <see cref="Tween.Kill"/>).</summary>
    public void Kill(bool complete = false) => Current?.Kill(complete);

    /// <summary>Plays the rest of the tween at once if it is still running (see <see cref="Tween.Complete"/>).</summary>
    public void Complete() => Current?.Complete();

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    private Tween? Current => _tween is { } tween && tween.Generation == _generation ? tween : null;
}
