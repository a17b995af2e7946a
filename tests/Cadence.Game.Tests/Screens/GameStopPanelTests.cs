/*
 * Exercises the pause screen's effect on the audio volumes and on the level behind it. The tests
 * set the category volumes first, because the panel reads them as it opens, then tap buttons or
 * move the slider and read the volumes back from the audio manager. For the two ways out they step
 * the bed to just before and just after the closing animation ends, since continuing revives the
 * level at once while returning home waits for that animation. The bed counts the revives and
 * volume notices that reach the level.
 */
using Cadence.Engine.Animation;
using Cadence.Engine.UI;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Screens;

/// <summary>The pause screen: the sound switch, the music slider, and the two ways out.</summary>
public sealed class GameStopPanelTests : IDisposable
{
    private readonly ScreensTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static AudioManager Audio => AudioManager.Instance;

    private static PanelController Panels => ScreensTestBed.Panels;

    private static GameStopPanel Open() => Panels.Open<GameStopPanel>()!;

    private static bool IsOpen<T>() => Panels.IsOpenPanel(typeof(T).Name);

    // The switch's two marks, and whether the row's icon shows the mark that is up.
    private static (bool Off, bool On) Marks(GameStopPanel panel)
    {
        // Takes the mark that is up as the expected picture, so the icon is checked in both
        // positions of the switch.
        var shown = panel.offNode!.ActiveSelf ? panel.offNode : panel.onNode!;
        Assert.Same(shown.GetComponent<Image>()!.Sprite, panel.soundIcon!.Sprite);
        return (panel.offNode.ActiveSelf, panel.onNode!.ActiveSelf);
    }

    [Fact]
    public void The_screen_opens_on_the_window_layer_with_the_current_volumes()
    {
        Audio.SetCategoryVolume(GameStopPanel.MusicCategory, 0.6f);
        Audio.SetCategoryVolume(GameStopPanel.SoundCategory, 0f);
        var panel = Open();

        Assert.Same(Panels.Layers[PanelOrder.CanvasWindows], panel.panelTransform.Parent);
        Assert.Equal(0.6f, panel.musicSlider!.Value);
        // Filling the slider while opening must not write a different volume back, so the stored
        // value is read once more.
        Assert.Equal(0.6f, Audio.GetCategoryVolume(GameStopPanel.MusicCategory));
        Assert.Equal((true, false), Marks(panel));
    }

    [Theory]
    [InlineData(GameStopPanel.RightButtonPath, 1f)]
    [InlineData(GameStopPanel.LeftButtonPath, 1f)]
    [InlineData(GameStopPanel.RightButtonPath, 0.3f)]
    [InlineData(GameStopPanel.LeftButtonPath, 0.05f)]
    public void Sounds_switched_off_stay_off_when_the_screen_opens_again_and_switching_on_sets_exactly_one(string button, float before)
    {
        Audio.SetCategoryVolume(GameStopPanel.SoundCategory, before);
        var panel = Open();
        Assert.Equal((false, true), Marks(panel));

        // Both arrows act as the same toggle: a volume of 0.05 counts as on and drops to 0, and
        // the next press goes to 1 instead of returning to 0.05.
        ScreensTestBed.Tap(panel, button);
        Assert.Equal(0f, Audio.GetCategoryVolume(GameStopPanel.SoundCategory));
        Assert.Equal((true, false), Marks(panel));

        Panels.Close(nameof(GameStopPanel));
        _bed.Host.Step(ScreensTestBed.Frame);
        var again = Open();
        // A new instance proves that the switch was read from the stored volume and not carried
        // over in the old panel.
        Assert.NotSame(panel, again);
        Assert.Equal((true, false), Marks(again));

        ScreensTestBed.Tap(again, button);
        Assert.Equal(1f, Audio.GetCategoryVolume(GameStopPanel.SoundCategory));
        Assert.Equal((false, true), Marks(again));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void Moving_the_slider_sets_the_music_volume_at_once_and_tells_the_level(float value)
    {
        Audio.SetCategoryVolume(GameStopPanel.MusicCategory, 0.5f);
        var panel = Open();
        // Counted after opening, so a notice raised by the opening itself would not be mistaken
        // for the slider's. The test values all differ from the starting 0.5, so setting one is a
        // real change.
        var changes = _bed.VolumeChanges;

        panel.musicSlider!.Value = value;

        Assert.Equal(value, Audio.GetCategoryVolume(GameStopPanel.MusicCategory));
        Assert.Equal(changes + 1, _bed.VolumeChanges);
    }

    [Fact]
    public void Closing_starts_the_countdown_at_once_and_the_window_goes_after_its_closing_animation()
    {
        var panel = Open();
        var animator = panel.panelTransform.GetComponent<Animator>()!;

        ScreensTestBed.Tap(panel, GameStopPanel.OkButtonPath);
        Assert.Equal(1, _bed.Revives);
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.True(animator.IsPlaying(GameStopPanel.CloseState));

        // A second press while the window closes must not revive the level again or send the player home.
        ScreensTestBed.Tap(panel, GameStopPanel.OkButtonPath);
        ScreensTestBed.Tap(panel, GameStopPanel.ReturnButtonPath);
        // One frame of the animation has already run, so this ends one frame before the close; the
        // two frames below then end one frame after it.
        _bed.RunFor(GameStopPanel.CloseSeconds - (2 * ScreensTestBed.Frame));
        Assert.True(IsOpen<GameStopPanel>());
        _bed.RunFor(2 * ScreensTestBed.Frame);
        Assert.False(IsOpen<GameStopPanel>());
        Assert.Equal(1, _bed.Revives);
        // A press on the return button that had been taken would open the song list late, so a
        // further second is run before looking for it.
        _bed.RunFor(1);
        Assert.False(IsOpen<ChooseMusicPanel>());
    }

    [Fact]
    public void Returning_closes_the_level_and_opens_the_song_list_after_the_closing_animation_without_storing_a_score()
    {
        _bed.OpenLevel();
        // Read before the panel opens, so the last checks can show that leaving early neither
        // changed the best score nor raised the new-best flag.
        var best = ScreensTestBed.Records.GetPlayerMusicScore();
        var panel = Open();

        ScreensTestBed.Tap(panel, GameStopPanel.ReturnButtonPath);
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.True(panel.panelTransform.GetComponent<Animator>()!.IsPlaying(GameStopPanel.CloseState));
        _bed.RunFor(GameStopPanel.CloseSeconds - (2 * ScreensTestBed.Frame));
        Assert.Equal((true, true, false), (IsOpen<GameStopPanel>(), IsOpen<GamePanel>(), IsOpen<ChooseMusicPanel>()));

        _bed.RunFor(2 * ScreensTestBed.Frame);
        Assert.Equal((false, true), (IsOpen<GameStopPanel>(), ScreensTestBed.IsOpening(typeof(ChooseMusicPanel))));

        // The level, built behind the loading overlay, goes a moment after it was closed.
        _bed.RunFor(PanelController.LoadingCloseDelaySeconds + ScreensTestBed.Frame);
        Assert.False(IsOpen<GamePanel>());
        Assert.Equal(0, _bed.Revives);
        Assert.Equal(best, ScreensTestBed.Records.GetPlayerMusicScore());
        Assert.False(ScreensTestBed.Records.isRankNeedNew);
    }
}
