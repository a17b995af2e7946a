using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// Hooks the resource manager's two per-frame steps into a runtime, for hosts that load in the
/// background or release resources: the per-frame step before the components update, the end-of-frame
/// step after all other per-frame work.
/// </summary>
public static class ResourceFrameSteps
{
    /// <summary>Hooks the steps into <paramref name="runtime"/>; a second call changes nothing.</summary>
    public static void AddTo(Runtime runtime)
    {
        var steps = StepsOf(runtime);
        runtime.AddFrameStep(FrameStage.EarlyUpdate, steps.Update);
        runtime.AddFrameStep(FrameStage.PostLateUpdate, steps.LateUpdate);
    }

    public static void RemoveFrom(Runtime runtime)
    {
        var steps = StepsOf(runtime);
        runtime.RemoveFrameStep(FrameStage.EarlyUpdate, steps.Update);
        runtime.RemoveFrameStep(FrameStage.PostLateUpdate, steps.LateUpdate);
    }

    private static Steps StepsOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var context = Cadence.Game.GameContext.For(runtime);
        return context.Get(static owner => new Steps(owner));
    }

    // The steps of one game read that game's manager, whichever runtime the calling flow holds.
    private sealed class Steps(Cadence.Game.GameContext context)
    {
        public IFrameStep Update { get; } = new Step(() => ResourceManager.Of(context).Update());

        public IFrameStep LateUpdate { get; } = new Step(() => ResourceManager.Of(context).LateUpdate());
    }

    private sealed class Step(Action run) : IFrameStep
    {
        void IFrameStep.Step() => run();
    }
}
