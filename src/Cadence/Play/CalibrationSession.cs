using Cadence.Engine.Scenes;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Play;

/// <summary>
/// One calibration round from launch to its estimate, whatever runs the frames: once start-up has
/// settled it opens the calibration screen, puts the autoplayer (if any) at it, and when the round
/// is done presses Apply or Cancel as asked. The host calls <see cref="Poll"/> after every frame.
/// </summary>
public sealed class CalibrationSession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly bool? _apply;
    private int _delayBefore;
    private bool _pressed;

    /// <param name="autoplayer">Taps for the player; null leaves the screen to a person.</param>
    /// <param name="apply">Once an autoplayed round is done, press Apply (true), Cancel (false) or nothing (null: the screen stays, for a picture).</param>
    public CalibrationSession(Runtime runtime, CalibrationAutoplayer? autoplayer, bool? apply)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Autoplayer = autoplayer;
        _apply = apply;
        if (autoplayer is not null)
        {
            runtime.AddFrameStep(FrameStage.EarlyUpdate, autoplayer);
        }
    }

    public CalibrationAutoplayer? Autoplayer { get; }

    /// <summary>The calibration screen, once it is open.</summary>
    public CalibrationPanel? Screen { get; private set; }

    /// <summary>The round is done and, for an autoplayed one, Apply or Cancel has been pressed.</summary>
    public bool IsFinished => Screen is { Phase: CalibrationPhase.Done } && (_pressed || Autoplayer is null || _apply is null);

    /// <summary>Whether the menus have come up behind the loading overlay and it has gone: nothing will take the music from the clicks any more.</summary>
    public static bool IsSettled =>
        PlaySession.IsStartedUp
        && ChooseMusicPanel.Find() is { HasLayout: true }
        && PanelController.Instance.GetPanel(nameof(LoadingPanel)) is null;

    public void Poll()
    {
        if (Screen is null)
        {
            if (IsSettled)
            {
                _delayBefore = GameMainManager.Instance.DelayTime;
                Screen = PanelController.Instance.Open<CalibrationPanel>();
                Autoplayer?.Screen = Screen;
            }

            return;
        }

        if (Result is null && Screen.Phase == CalibrationPhase.Done)
        {
            var estimate = Screen.Estimate!;
            var applies = _apply == true && estimate.IsEnough && Autoplayer is not null;
            if (Autoplayer is not null && _apply is { } apply)
            {
                _pressed = true;
                if (apply)
                {
                    Screen.Apply();
                }
                else
                {
                    Screen.Cancel();
                }
            }

            Result = new CalibrationResult(estimate, _delayBefore, GameMainManager.Instance.DelayTime, applies, _runtime.Clock.FrameCount);
        }
    }

    /// <summary>What the round found; once <see cref="IsFinished"/> for an autoplayed round.</summary>
    public CalibrationResult? Result { get; private set; }

    public void Dispose()
    {
        if (Autoplayer is not null)
        {
            _runtime.RemoveFrameStep(FrameStage.EarlyUpdate, Autoplayer);
        }
    }
}
