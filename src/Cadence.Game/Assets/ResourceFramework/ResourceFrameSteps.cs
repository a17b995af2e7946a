using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// Hooks the resource manager's two per-frame steps into a runtime, for hosts that load in the
/// background or release resources: the per-frame step before the components update, the end-of-frame
/// step after all other per-frame work.
/// </summary>
public static class ResourceFrameSteps
{
    private static readonly UpdateStep s_update = new();
    private static readonly LateUpdateStep s_lateUpdate = new();

    public static void AddTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddFrameStep(FrameStage.EarlyUpdate, s_update);
        runtime.AddFrameStep(FrameStage.PostLateUpdate, s_lateUpdate);
    }

    public static void RemoveFrom(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RemoveFrameStep(FrameStage.EarlyUpdate, s_update);
        runtime.RemoveFrameStep(FrameStage.PostLateUpdate, s_lateUpdate);
    }

    private sealed class UpdateStep : IFrameStep
    {
        public void Step() => ResourceManager.instance.Update();
    }

    private sealed class LateUpdateStep : IFrameStep
    {
        public void Step() => ResourceManager.instance.LateUpdate();
    }
}
