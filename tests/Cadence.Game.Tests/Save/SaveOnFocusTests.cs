/*
 * Checks when progress held in memory reaches the save file: on losing focus and on quitting, but
 * not on gaining focus or in an ordinary frame. Tests change values through Store, trigger the
 * event on the game host or runtime, then read the file with OnDisk or reopen it with Restart. A
 * focus change is heard only in the next frame, so SetFocus must be followed by Step.
 */
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Save;

public sealed class SaveOnFocusTests : SaveStoreTest
{
    private const int Song = 12;

    private void StartAndInit()
    {
        Game.StartGame();
        Game.Host.Step();
        // The first frame's start-up has already opened the store; a repeated init keeps what is
        // in memory.
        Store.init();
    }

    private static void UnlockSong()
    {
        // The list has to be saved back after the change, because reading a missing key answers
        // the passed list without storing it.
        var unlocked = Store.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>());
        unlocked.Add(Song);
        Store.SaveGlobleData(GameSaveClass.SaveUnlockMusicList, unlocked);
    }

    [Fact]
    public void Focus_loss_writes_the_save_file_after_telling_the_listeners()
    {
        StartAndInit();
        // Stays null until the listener runs, and Assert.False fails on null, so the check proves
        // both that the listener was called and that the key was not yet in the file.
        bool? onDiskWhenHeard = null;
        EventCenter.AddListener(FrameEventType.OnAppHome, () => onDiskWhenHeard = OnDisk().HasKey(GameSaveClass.SavePlayNum));
        Store.SaveGlobleData(GameSaveClass.SavePlayNum, 5);

        Game.Host.SetFocus(false);
        Game.Host.Step();

        Assert.False(onDiskWhenHeard);
        Assert.Equal(5, OnDisk().Get(GameSaveClass.SavePlayNum, 0));
    }

    [Fact]
    public void Regaining_focus_writes_nothing()
    {
        StartAndInit();
        Store.SaveGlobleData(GameSaveClass.SavePlayNum, 5);

        Game.Host.SetFocus(true);
        Game.Host.Step();

        Assert.False(OnDisk().HasKey(GameSaveClass.SavePlayNum));
    }

    [Fact]
    public void Quitting_writes_the_save_file()
    {
        StartAndInit();
        Store.SaveGlobleData(GameSaveClass.SaveDelayTime, -30);

        Game.Runtime.NotifyQuit();

        Assert.Equal(-30, OnDisk().Get(GameSaveClass.SaveDelayTime, 0));
    }

    [Fact]
    public void A_focus_loss_heard_before_start_up_has_opened_the_store_is_harmless()
    {
        // Focus changes are heard at the start of a frame, before that frame's start-up broadcast.
        Game.StartGame();
        Game.Host.SetFocus(false);
        Game.Host.Step();

        Assert.True(LocalDataManager.Instance.isInit);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_song_unlocked_before_a_focus_loss_is_still_unlocked_after_a_restart()
    {
        StartAndInit();
        UnlockSong();
        Game.Host.SetFocus(false);
        Game.Host.Step();

        var restarted = Restart();

        Assert.Contains(Song, restarted.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>()));
    }

    [Fact]
    public void A_song_unlocked_then_killed_in_the_foreground_is_locked_again_after_a_restart()
    {
        StartAndInit();
        UnlockSong();
        // An ordinary frame with no focus change writes nothing, so the unlock exists only in
        // memory and is lost when Restart reads the file.
        Game.Host.Step();

        var restarted = Restart();

        Assert.Empty(restarted.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>()));
    }
}
