using Cadence.Engine;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The keyboard in a level: a tap key going down or up is a pointer down or up on the touch area,
/// and the pause key (or Esc, always) presses the pause button when it is shown and play runs. The
/// keys are the player's (<see cref="KeyBindings"/>). Keys are read in the
/// same stage as the pointer, so a key tap and a touch in the same frame see the notes alike.
/// </summary>
public sealed class LevelKeys : Component
{
    /// <summary>The level whose pause button the pause keys press.</summary>
    public GamePanel? level;

    private readonly KeyStep _step;
    private Runtime? _runtime;

    public LevelKeys() => _step = new KeyStep(this);

    protected override void OnEnable()
    {
        _runtime = Node.Scene.Runtime;
        _runtime.AddFrameStep(FrameStage.EarlyUpdate, _step);
    }

    protected override void OnDisable()
    {
        _runtime?.RemoveFrameStep(FrameStage.EarlyUpdate, _step);
        _runtime = null;
    }

    /// <summary>Turns this frame's key presses into taps and pauses.</summary>
    public void ReadKeys()
    {
        var keys = KeyBindings.Current;
        var taps = keys.TapKeys;
        for (var i = 0; i < taps.Count; i++)
        {
            if (GameInput.GetKeyDown(taps[i]))
            {
                EventCenter.Broadcast(GameEvent.OnGamePointerDown);
            }
        }

        for (var i = 0; i < taps.Count; i++)
        {
            if (GameInput.GetKeyUp(taps[i]))
            {
                EventCenter.Broadcast(GameEvent.OnGamePointerUp);
            }
        }

        // While a window or an ad is up, Esc is theirs to answer.
        if (level is { CanPause: true } && PausePressed(keys.PauseKey) && PanelController.Instance.TopWindow() is null && !Covered())
        {
            level.OnStopBtnClick();
        }
    }

    // An ad on screen, or on its way, covers the level as the back key sees it.
    private static bool Covered() => PanelController.Instance.CoveringPanel() is not null || ScreenCovers.Current.IsComing();

    private static bool PausePressed(Key pauseKey) => GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(pauseKey);

    private sealed class KeyStep(LevelKeys owner) : IFrameStep
    {
        public void Step()
        {
            if (owner.IsActiveAndEnabled)
            {
                owner.ReadKeys();
            }
        }
    }
}
