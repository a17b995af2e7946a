/*
 * Runs two GameTestHost games in one process and switches between them, checking that static entry
 * points such as EventCenter, Timer and GameMainManager.Instance answer for whichever runtime is
 * current. Building a host makes its runtime current and MakeCurrent switches back, so the order
 * of these calls decides which game a static call reaches. Further tests cover the context after a
 * shutdown and a panel name that matches nothing.
 */
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Frame;

/// <summary>Two games in one process share nothing, and a new game starts as a fresh launch.</summary>
public sealed class GameContextTests
{
    [Fact]
    public void Two_games_keep_their_listeners_timers_managers_and_ad_state_apart()
    {
        using var first = new GameTestHost();
        var firstCalls = 0;
        EventCenter.AddListener(GameEvent.OnGameStart, () => firstCalls++);
        Timer.SetTimeout(0.5f, () => firstCalls += 10);
        GameMainManager.Instance.playNum = 7;
        AdsController.skipAd = false;

        using var second = new GameTestHost();
        Assert.Same(second.Runtime, Runtime.Current);
        EventCenter.Broadcast(GameEvent.OnGameStart);
        second.Host.RunFor(1f);

        Assert.Equal(0, firstCalls);
        Assert.NotEqual(7, GameMainManager.Instance.playNum);
        Assert.True(AdsController.skipAd);

        first.Runtime.MakeCurrent();
        EventCenter.Broadcast(GameEvent.OnGameStart);
        first.Host.RunFor(1f);

        // 1 from the listener plus 10 from the 0.5 s timeout; the second spent running the other
        // game moved neither.
        Assert.Equal(11, firstCalls);
        Assert.Equal(7, GameMainManager.Instance.playNum);
        Assert.False(AdsController.skipAd);
    }

    [Fact]
    public void An_ended_game_lets_go_of_its_context()
    {
        var game = new GameTestHost();
        var context = GameContext.Current;
        game.Runtime.Shutdown();
        game.Runtime.MakeCurrent();

        Assert.NotSame(context, GameContext.Current);
        game.Dispose();
    }

    [Fact]
    public void Opening_a_panel_by_a_name_no_panel_has_fails_naming_it()
    {
        using var game = new GameTestHost();

        var failure = Assert.Throws<ArgumentException>(() => PanelController.Instance.Open("NoSuchPanel"));

        Assert.Contains("'NoSuchPanel'", failure.Message, StringComparison.Ordinal);
    }
}
