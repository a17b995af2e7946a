using Cadence.Engine.UI;

namespace Cadence.Engine.Tweening;

/// <summary>Tweens of a canvas group. Each targets the group; destroying it (or its node) ends the tween quietly.</summary>
public static class CanvasGroupTweenExtensions
{
    /// <summary>Fades the group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        Tween.ThrowIfNotDuration(duration, nameof(duration));
        var tween = new FadeTween(Tweens.For(group.Node.Scene.Runtime), group, alpha, duration);
        tween.SetWritten(group);
        return Tween.Track(tween);
    }
}
