namespace Cadence.Engine.Scenes;

/// <summary>The stages of a frame at which services hook in, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>After input is read and posted work has run, before any component's Start.</summary>
    EarlyUpdate = 0,

    /// <summary>After the components' Update and the routines: the tweens.</summary>
    Tweens = 1,

    /// <summary>After the tweens: timer services.</summary>
    Timers = 2,

    /// <summary>After LateUpdate and before deferred destroys.</summary>
    PostLateUpdate = 3,
}

/// <summary>A service stepped once per frame at its stage.</summary>
public interface IFrameStep
{
    void Step();
}
