using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// The UI drawing of one game, rebuilt once per frame into a list that is reused. A host either
/// attaches it as a frame step (it then builds after LateUpdate, inside the frame) or calls
/// <see cref="Build"/> itself after each frame; either way it draws <see cref="List"/>.
/// </summary>
public sealed class UiFrame : IFrameStep
{
    private readonly Runtime _runtime;

    public UiFrame(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>The last frame's drawing.</summary>
    public DrawList List { get; } = new();

    public UiRenderer Renderer { get; } = new();

    /// <summary>Makes a frame for <paramref name="runtime"/> that rebuilds after every LateUpdate.</summary>
    public static UiFrame AttachTo(Runtime runtime)
    {
        var frame = new UiFrame(runtime);
        runtime.AddFrameStep(FrameStage.PostLateUpdate, frame);
        return frame;
    }

    /// <summary>Stops rebuilding with the frames.</summary>
    public void Detach() => _runtime.RemoveFrameStep(FrameStage.PostLateUpdate, this);

    /// <summary>Rebuilds <see cref="List"/> from the scene as it stands now.</summary>
    public DrawList Build()
    {
        Renderer.Build(_runtime, List);
        return List;
    }

    void IFrameStep.Step() => Build();
}
