namespace Cadence.Engine.Tweening;

/// <summary>What a looping tween does when one loop ends and the next begins.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value again.</summary>
    Restart = 0,

    /// <summary>Odd loops play backwards, so the value goes back and forth.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}
