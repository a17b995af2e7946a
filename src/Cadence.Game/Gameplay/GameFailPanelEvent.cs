using Cadence.Engine.Scenes;
using Cadence.Game.Audio;
using Cadence.Game.Frame;

namespace Cadence.Game.Gameplay;

/// <summary>Receives the countdown animation's events: a tick, and the end that lets play go on.</summary>
public sealed class GameFailPanelEvent : Component
{
    /// <summary>One tick of the countdown.</summary>
    public void PlaySound() => AudioManager.Instance.Play(AudioName.countdown);

    /// <summary>The last tick: play goes on.</summary>
    public void CountDownEnd()
    {
        AudioManager.Instance.Play(AudioName.countdown);
        EventCenter.Broadcast(GameEvent.OnGameStart);
    }
}
