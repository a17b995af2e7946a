/*
 * Presses real keys on the test host while a level runs, and reads the effect from the level. Taps
 * are made half a second before a note is due, far outside its window, so each tap that gets
 * through raises emptyTapCount by one. Bindings are changed before the level opens.
 */
using Cadence.Engine.Input;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Level;

/// <summary>A level answers the player's keys: a rebound tap or pause key works at once, the key it replaced no longer.</summary>
public sealed class ReboundKeyTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    [Fact]
    public void A_rebound_tap_key_taps_and_the_old_one_does_nothing()
    {
        Assert.Equal(BindOutcome.Bound, KeyBindings.Current.TryBind(KeySlot.Tap1, Key.J).Outcome);
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(4.5f);

        _bed.Host.PressKey(Key.Space);
        _bed.Host.Step(Frame);
        // Still zero: Space lost its slot to J and reaches the level as nothing.
        Assert.Equal(0, Level.emptyTapCount);

        _bed.Host.PressKey(Key.J);
        _bed.Host.Step(Frame);
        Assert.Equal(1, Level.emptyTapCount);

        // The other slots kept their keys.
        _bed.Host.PressKey(Key.X);
        // Each key press needs a frame before its effect is read.
        _bed.Host.Step(Frame);
        Assert.Equal(2, Level.emptyTapCount);
    }

    /// <summary>
    /// P is the new pause key; Escape must pause even though the slot no longer holds it.
    /// </summary>
    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void A_rebound_pause_key_pauses_and_Esc_still_does(Key pressed)
    {
        KeyBindings.Current.TryBind(KeySlot.Pause, Key.P);
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(4.5f);

        _bed.Host.PressKey(pressed);
        _bed.Host.Step(Frame);

        Assert.True(Level.IsHalted);
    }
}
