/*
 * Runs the main screen and the character screen inside a started menu and checks what they show,
 * play, save and open. The constructor first clears away the song screen that start-up brings up.
 * Tests then set the shared Records if needed, open a screen through a helper, tap, and run time
 * forward so that panels can finish opening or closing. On the character screen roleId holds the
 * locked character last tried on, separately from the chosen one in Records, and the video acts on
 * it.
 */
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>The main screen's texts and buttons, and the stand-alone character screen's preview, confirm and video paths.</summary>
public sealed class MainAndRolePanelTests : IDisposable
{
    private readonly MenusTestBed _bed = new();

    /// <summary>
    /// The song screen must be up before it is closed, and gone before a test starts, or it could
    /// still affect the open panels and the music.
    /// </summary>
    public MainAndRolePanelTests()
    {
        // The song screen start-up opens is not what these tests look at.
        _bed.WaitFor<ChooseMusicPanel>();
        Panels.Close(nameof(ChooseMusicPanel));
        _bed.WaitClosed<ChooseMusicPanel>();
    }

    public void Dispose() => _bed.Dispose();

    private static GameMainManager Records => MenusTestBed.Records;

    private static PanelController Panels => MenusTestBed.Panels;

    /// <summary>
    /// Works because panels are registered under their class names.
    /// </summary>
    private static bool IsOpen<T>() => Panels.IsOpenPanel(typeof(T).Name);

    /// <summary>
    /// Opening may take several frames, so the screen is taken from the wait and not from the Open
    /// call.
    /// </summary>
    private MainPanel OpenMain()
    {
        Panels.Open<MainPanel>();
        return _bed.WaitFor<MainPanel>();
    }

    private ChooseRolePanel OpenRoles()
    {
        Panels.Open<ChooseRolePanel>();
        return _bed.WaitFor<ChooseRolePanel>();
    }

    [Theory]
    [InlineData(5, 4321, "4321")]
    [InlineData(7, 0, "0")]
    public void The_main_screen_shows_the_chosen_song_and_its_best_score_over_the_menu_music(int song, int best, string shown)
    {
        // Records are filled before the screen opens, so it finds them when it comes up. In the
        // second case no score entry is written, and a song without one must show 0.
        Records.chooseMusicId = song;
        if (best > 0)
        {
            Records.playerScoreDict[song] = best;
        }

        var main = OpenMain();

        Assert.Equal(CommonManager.Instance.musicConfig.GetMusic_name(song), main.musicName!.Content);
        Assert.Equal(shown, main.scoreText!.Content);
        Assert.Equal("BGM", MenusTestBed.Music);
    }

    [Theory]
    [InlineData(MainPanel.ChangeRoleBtnPath, typeof(ChooseRolePanel), false, "BGM")]
    [InlineData(MainPanel.ChangeMusicBtnPath, typeof(ChooseMusicPanel), false, "music2")]
    [InlineData(MainPanel.StartBtnPath, typeof(GamePanel), false, null)]
    [InlineData(MainPanel.RankBtnPath, typeof(RankPanel), true, "BGM")]
    [InlineData(MainPanel.SetBtnPath, typeof(SetPanel), true, "BGM")]
    public void Each_main_button_opens_its_screen_and_only_the_leaderboard_and_settings_leave_the_main_screen_up(
        string button, Type? next, bool mainStays, string? music)
    {
        var main = OpenMain();
        MenusTestBed.Tap(main, button);
        // Checked before any time runs: Start has to silence the menu music on the tap itself,
        // which the check after three seconds could not show.
        if (button == MainPanel.StartBtnPath)
        {
            Assert.Null(MenusTestBed.Music);
        }

        // Long enough for the old screen to close and the next to open, so both states are settled
        // when read.
        _bed.RunFor(3);

        Assert.Equal(mainStays, IsOpen<MainPanel>());
        if (next is not null)
        {
            Assert.True(Panels.IsOpenPanel(next.Name), next.Name + " is not open");
        }

        Assert.Equal(music, MenusTestBed.Music);
    }

    [Fact]
    public void The_character_screen_plays_the_menu_music_lists_every_character_and_loops_with_its_own_animator_off()
    {
        var screen = OpenRoles();

        Assert.Equal("BGM", MenusTestBed.Music);
        Assert.Equal(Enumerable.Range(1, 6), screen.Items.Select(r => r.id));

        // The list is a sideways strip, as on the song screen: stacked downwards, the cards sat on its left edge.
        var width = screen.Items[0].Node.Rect!.SizeDelta.X;
        // Card i sits at width times i with no vertical offset, so the first is at 0 and the sixth
        // at five widths.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => new System.Numerics.Vector2(width * i, 0)), screen.Items.Select(r => r.Node.Rect!.AnchoredPosition));
        Assert.True(screen.seqTween!.IsActive);
        Assert.False(screen.panelAnim!.Enabled);
        // Zero means that no locked character has been tried on yet.
        Assert.Equal(0, screen.roleId);
        screen.StartIdleAnim();
        // The idle loop is sampled twice: at 0.6 seconds the attack state plays, and by 1.1
        // seconds the return state has followed.
        _bed.RunFor(0.6f);
        Assert.True(screen.role!.anim!.IsPlaying(ChooseMusicPanel.ErrorAttackState));
        _bed.RunFor(0.5f);
        Assert.True(screen.role.anim.IsPlaying(ChooseMusicPanel.ReturnState));
    }

    [Fact]
    public void Previewing_chooses_a_free_or_unlocked_character_at_once_and_keeps_a_locked_one_for_the_video()
    {
        // Unlocked before the screen opens, so 4 counts as available while 5 stays locked.
        Records.UnlockRole(4);
        var screen = OpenRoles();

        MenusTestBed.TapRow(screen.GetItem(4)!);
        Assert.Equal((4, true), (Records.ChooseRoleId, screen.okBtn!.Node.ActiveSelf));
        // The choice is saved by the preview tap, before OK is pressed; the 0 is what would come
        // back if nothing had been saved.
        Assert.Equal(4, LocalDataManager.Instance.ReadGlobleData(GameSaveClass.SaveChooseRoleId, 0));

        MenusTestBed.TapRow(screen.GetItem(5)!);
        // Trying on locked 5 leaves 4 chosen, hides OK and records 5 in roleId.
        Assert.Equal((4, false, 5), (Records.ChooseRoleId, screen.okBtn.Node.ActiveSelf, screen.roleId));
        Assert.Equal([5], screen.Items.Where(r => r.chooseNode!.ActiveSelf).Select(r => r.id));

        MenusTestBed.TapRow(screen.GetItem(1)!);
        // Going back to free 1 chooses it and shows OK again, but roleId still holds 5 for the
        // video.
        Assert.Equal((1, true, 5), (Records.ChooseRoleId, screen.okBtn.Node.ActiveSelf, screen.roleId));

        // The chosen marks follow a select, not a preview.
        Assert.Equal([1], screen.Items.Where(r => r.chooseDi!.ActiveSelf).Select(r => r.id));
        MenusTestBed.Tap(screen.GetItem(4)!.selectBtn);
        Assert.Equal([4], screen.Items.Where(r => r.chooseDi!.ActiveSelf).Select(r => r.id));
    }

    [Fact]
    public void The_video_unlocks_and_chooses_the_locked_character_tried_on_whatever_came_after_and_opens_the_main_screen()
    {
        var screen = OpenRoles();
        MenusTestBed.TapRow(screen.GetItem(5)!);
        // Previewing 1 makes it the chosen character, so ending up with 5 proves that the video
        // goes by roleId and not by the latest preview.
        MenusTestBed.TapRow(screen.GetItem(1)!);
        MenusTestBed.Tap(screen, ChooseRolePanel.VideoBtnPath);
        _bed.RunFor(MenusTestBed.Frame);

        Assert.Equal(5, Records.ChooseRoleId);
        Assert.True(Records.IsRoleUnlock(5));
        // The idle loop is dropped as the screen is left.
        Assert.Null(screen.seqTween);
        _bed.WaitFor<MainPanel>();
        Assert.False(IsOpen<ChooseRolePanel>());
    }

    [Fact]
    public void The_video_with_nothing_locked_tried_on_does_nothing()
    {
        var screen = OpenRoles();
        MenusTestBed.Tap(screen, ChooseRolePanel.VideoBtnPath);
        // The wait gives a wrongly started change of screen time to show up before the checks.
        _bed.RunFor(3);

        Assert.Equal(1, Records.ChooseRoleId);
        Assert.Empty(Records.unlockRoleList);
        Assert.True(IsOpen<ChooseRolePanel>());
        Assert.False(IsOpen<MainPanel>());
    }

    [Fact]
    public void Confirming_leads_to_the_main_screen_once()
    {
        var screen = OpenRoles();
        MenusTestBed.Tap(screen.okBtn);
        // The second tap comes before any frame has run, while the screen is still up, and must
        // not open another main screen.
        MenusTestBed.Tap(screen.okBtn);

        Assert.Null(screen.seqTween);
        var main = _bed.WaitFor<MainPanel>();
        _bed.WaitClosed<ChooseRolePanel>();
        Assert.Same(main, Panels.GetPanel(nameof(MainPanel)));
        // Counts the components on the root, since looking a panel up by name would not reveal a
        // second copy.
        Assert.Single(PanelController.Instance.Root!.GetComponents<MainPanel>());
    }
}
