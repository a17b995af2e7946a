/*
 * Drives the song selection screen in a started game through MenusTestBed: tests tap rows and
 * buttons or broadcast their events, run frames, and read back the screen, the music and the saved
 * records. Previewing and choosing are separate throughout: a preview changes what is heard and
 * seen, a choice changes the records. The screen has a song mode and a character mode, with a
 * timed slide between them, and an idle loop that runs only while no slide does. Tests that need
 * special table rows or records set them before the first call to Screen, because the screen is
 * built from them as it opens.
 */
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>The song selection screen: its rows, preview and select, unlocks, the character strip and its slides.</summary>
public sealed class ChooseMusicPanelTests : IDisposable
{
    private readonly MenusTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static GameMainManager Records => MenusTestBed.Records;

    private static PanelController Panels => MenusTestBed.Panels;

    /// <summary>
    /// Waits for the screen to be open; nothing plays before that, so start-up state can still be
    /// changed up to this call.
    /// </summary>
    private ChooseMusicPanel Screen() => _bed.WaitFor<ChooseMusicPanel>();

    private static int LitStars(ChooseMusicItem row)
    {
        var lit = 0;
        // Each slot holds its light as first child, and a star is lit when that child is active.
        foreach (var slot in row.starNode!.Children)
        {
            lit += slot.GetChild(0).ActiveSelf ? 1 : 0;
        }

        return lit;
    }

    /// <summary>
    /// The figure's first part stands for the whole figure; the picture's path contains the
    /// character's folder. Null when the part has no picture.
    /// </summary>
    private static string? PartPicture(ChooseMusicPanel screen) => screen.role!.Node.GetChild(0).GetComponent<Image>()!.Sprite?.Name;

    /// <summary>
    /// Positions at the end of a slide are sums of floats, so they are compared by distance and not
    /// for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    [Fact]
    public void Start_up_opens_the_screen_with_the_chosen_song_playing_and_every_song_listed_in_table_order()
    {
        Assert.Null(MenusTestBed.Music);
        var screen = Screen();

        Assert.Equal("music2", MenusTestBed.Music);
        Assert.Equal("Neon Tidewalker", screen.musicName!.Content);
        Assert.Equal(Enumerable.Range(1, MenusTestBed.Songs), screen.MusicItems.Select(r => r.id));
        Assert.Equal(["Paper Lantern Parade", "Neon Tidewalker"], screen.MusicItems.Take(2).Select(r => r.musicName!.Content));
        // Exactly one row carries the mark, that of the chosen song.
        Assert.Equal([2], screen.MusicItems.Where(r => r.chooseDi!.ActiveSelf).Select(r => r.id));
        // Rows lie 170 apart going down, characters 200 apart going right.
        Assert.Equal([0f, -170f, -340f], screen.MusicItems.Take(3).Select(r => r.Node.Rect!.AnchoredPosition.Y));
        Assert.Equal(Enumerable.Range(1, 6), screen.RoleItems.Select(r => r.id));
        Assert.Equal([0f, 200f], screen.RoleItems.Take(2).Select(r => r.Node.Rect!.AnchoredPosition.X));
        Assert.True(screen.seqTween!.IsActive);
        Assert.False(screen.IsRoleMode);
        Assert.Equal(1, screen.attackNode!.ChildCount);
    }

    /// <summary>
    /// Type 0 can be played at once, type 1 offers the video until it is unlocked, and type 2
    /// offers nothing until then. An unlock brings the play button for both locked types.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, true, false)]
    public void A_row_offers_play_or_video_by_its_songs_type_and_unlock(int type, bool unlocked, bool select, bool video)
    {
        const int song = 5;
        // Changes the loaded table itself, so one song can stand for each type.
        CommonManager.Instance.musicConfig.GetmusicExcelItem(song)!.music_type = type;
        if (unlocked)
        {
            Records.UnlockMusic(song);
        }

        var row = Screen().GetMusicItem(song)!;

        Assert.Equal((select, video), (MenusTestBed.Shown(row.selectBtn), MenusTestBed.Shown(row.videoBtn)));
        Assert.Equal(select, row.IsPlayable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_row_lights_as_many_stars_as_its_level_and_shows_its_best_score(int level)
    {
        CommonManager.Instance.musicConfig.GetmusicExcelItem(3)!.music_lv = level;
        Records.playerScoreDict[3] = 4321;
        var screen = Screen();

        Assert.Equal(level, LitStars(screen.GetMusicItem(3)!));
        // Song 1 has no stored score here and must show 0.
        Assert.Equal(("4321", "0"), (screen.GetMusicItem(3)!.maxScore!.Content, screen.GetMusicItem(1)!.maxScore!.Content));
    }

    [Fact]
    public void Previewing_plays_the_song_and_shows_its_name_locked_songs_included_without_choosing_it()
    {
        var screen = Screen();
        // Song 9 is neither the chosen one nor the one playing, so each check below can tell a
        // preview from a choice.
        MenusTestBed.TapRow(screen.GetMusicItem(9)!);

        Assert.Equal("music9", MenusTestBed.Music);
        Assert.Equal("Kites over Kessel Bay", screen.musicName!.Content);
        Assert.Equal([9], screen.MusicItems.Where(r => r.chooseDi!.ActiveSelf).Select(r => r.id));
        Assert.Equal(2, Records.ChooseMusicId);
        // Time for a level to open if the preview had wrongly counted as a selection.
        _bed.RunFor(2);
        Assert.True(Panels.IsOpenPanel(nameof(ChooseMusicPanel)));
    }

    /// <summary>
    /// Song 2 is already the chosen one, so a handler that reacts only to a change would never open
    /// its level.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void Selecting_stores_the_song_stops_the_music_and_opens_its_level_once_even_when_it_was_already_chosen(int song)
    {
        var screen = Screen();
        var row = screen.GetMusicItem(song)!;
        MenusTestBed.Tap(row.selectBtn);
        // The second tap reaches a screen that is already leaving and must not open the level
        // again; the log check below would catch that.
        MenusTestBed.Tap(row.selectBtn);

        Assert.Equal(song, Records.ChooseMusicId);
        // The choice is in the saved data right away, not only in the records.
        Assert.Equal(song, LocalDataManager.Instance.ReadGlobleData(GameSaveClass.SaveChooseMusicId, 0));
        Assert.Null(MenusTestBed.Music);
        Assert.True(Records.rankDataDict.ContainsKey(song));
        Assert.False(screen.seqTween is { IsActive: true });
        Assert.True(screen.IsLeaving);

        _bed.WaitClosed<ChooseMusicPanel>();
        var level = _bed.WaitFor<GamePanel>();
        Assert.Same(GamePanel.Find(), level);
        Assert.DoesNotContain(_bed.Game.Logs.Messages(LogType.Warning), m => m.Contains("opened again", StringComparison.Ordinal));

        // Once gone, the screen hears no more of its rows' events.
        EventCenter.Broadcast(GameEvent.OnPreviewMusic, 3);
        Assert.NotEqual("music3", MenusTestBed.Music);
    }

    [Fact]
    public void A_video_unlock_shows_the_play_button_without_reopening_and_a_song_without_video_can_only_be_previewed()
    {
        // No shipped song keeps this rule, but a table from elsewhere may.
        CommonManager.Instance.musicConfig.GetmusicExcelItem(11)!.music_type = 2;
        var screen = Screen();
        var video = screen.GetMusicItem(6)!;
        var closed = screen.GetMusicItem(11)!;
        Assert.Equal((false, false), (MenusTestBed.Shown(closed.selectBtn), MenusTestBed.Shown(closed.videoBtn)));

        MenusTestBed.Tap(video.videoBtn);
        // The unlock does not come with the tap itself but with the next frame, so both sides of
        // that step are checked.
        Assert.False(Records.IsMusicUnlock(6));
        _bed.Host.Step(MenusTestBed.Frame);

        Assert.True(Records.IsMusicUnlock(6));
        Assert.Equal((true, false), (MenusTestBed.Shown(video.selectBtn), MenusTestBed.Shown(video.videoBtn)));
        // The unlock must also be in the saved list, or it would be lost on a restart.
        Assert.Contains(6, LocalDataManager.Instance.ReadGlobleData(GameSaveClass.SaveUnlockMusicList, new List<int>()));
    }

    [Fact]
    public void The_strip_slides_in_and_back_with_the_figure_mirrored_only_in_song_mode_and_no_idle_loop_while_sliding()
    {
        var screen = Screen();
        var figure = screen.role!.Node;
        // A negative x scale mirrors the figure, which is how it stands in song mode.
        Assert.Equal(new Vector3(-1, 1, 1), figure.LocalScale);

        MenusTestBed.Tap(screen.okBtn);
        Assert.Equal((false, false, false), (screen.desNode!.ActiveSelf, screen.setBtn!.Node.ActiveSelf, screen.attackNode!.ActiveSelf));
        // Two frames before the end of the slide: the loop is gone and the figure still mirrored,
        // since it turns only on arrival.
        _bed.RunFor(ChooseMusicPanel.SlideSeconds - (2 * MenusTestBed.Frame));
        Assert.True(screen.IsSliding);
        Assert.Null(screen.seqTween);
        Assert.Equal(new Vector3(-1, 1, 1), figure.LocalScale);

        _bed.RunFor(3 * MenusTestBed.Frame);
        Assert.True(screen.IsRoleMode);
        Assert.True(screen.seqTween!.IsActive);
        Assert.Equal(Vector3.One, figure.LocalScale);
        AssertNear(MenusTestBed.RoleRoleAt, figure.LocalPosition);
        AssertNear(MenusTestBed.RoleNodeAt, screen.chooseRoleNode!.LocalPosition);
        // The song list moves aside by the slide distance as the character strip arrives.
        AssertNear(MenusTestBed.MusicNodeAt + new Vector3(ChooseMusicPanel.SlideDistance, 0, 0), screen.chooseMusicNode!.LocalPosition);

        // Choosing the character already in use still counts as a choice and starts the slide
        // back.
        MenusTestBed.Tap(screen.GetRoleItem(1)!.selectBtn);
        Assert.Null(screen.seqTween);
        Assert.False(screen.attackNode.ActiveSelf);
        _bed.RunFor(ChooseMusicPanel.SlideSeconds - (2 * MenusTestBed.Frame));
        // On the way back the figure keeps facing as in character mode until the slide is over.
        Assert.Equal((false, Vector3.One), (screen.desNode.ActiveSelf, figure.LocalScale));

        _bed.RunFor(3 * MenusTestBed.Frame);
        Assert.False(screen.IsRoleMode);
        Assert.Equal((true, true, true), (screen.desNode.ActiveSelf, screen.setBtn.Node.ActiveSelf, screen.attackNode.ActiveSelf));
        Assert.Equal(new Vector3(-1, 1, 1), figure.LocalScale);
        AssertNear(MenusTestBed.MusicRoleAt, figure.LocalPosition);
        AssertNear(MenusTestBed.MusicNodeAt, screen.chooseMusicNode.LocalPosition);
        // In song mode the strip rests one slide distance to the left of its place in character
        // mode.
        AssertNear(MenusTestBed.RoleNodeAt - new Vector3(ChooseMusicPanel.SlideDistance, 0, 0), screen.chooseRoleNode.LocalPosition);
        Assert.True(screen.seqTween!.IsActive);
    }

    [Fact]
    public void A_choice_made_during_the_slide_in_lands_every_list_where_song_mode_keeps_it()
    {
        var screen = Screen();
        MenusTestBed.Tap(screen.okBtn);
        // Partway through the slide, so the lists are between their two resting places when the
        // choice comes.
        _bed.RunFor(0.2f);
        EventCenter.Broadcast(GameEvent.OnRoleSelect, 1);
        // A repeated choice must not add a second slide, which would carry the lists past their
        // places.
        EventCenter.Broadcast(GameEvent.OnRoleSelect, 1);
        // Long enough for everything to settle; the resting places must be exact wherever the
        // slide was interrupted.
        _bed.RunFor(1);

        AssertNear(MenusTestBed.MusicNodeAt, screen.chooseMusicNode!.LocalPosition);
        AssertNear(MenusTestBed.RoleNodeAt - new Vector3(ChooseMusicPanel.SlideDistance, 0, 0), screen.chooseRoleNode!.LocalPosition);
        Assert.Equal(new Vector3(-1, 1, 1), screen.role!.Node.LocalScale);
        Assert.True(screen.seqTween!.IsActive);
    }

    [Fact]
    public void The_song_mode_loop_hits_the_note_after_a_second_returns_a_second_later_and_repeats_every_four()
    {
        var screen = Screen();
        // Starts the loop afresh, so the times below count from here and not from when the screen
        // opened.
        screen.StartIdleAnim();
        var figure = screen.role!.anim!;
        var note = screen.attackNode!.GetChild(0).GetComponent<Cadence.Engine.Animation.Animator>()!;
        AssertNear(MenusTestBed.Pos1, screen.attackNode.LocalPosition);

        // The readings fall at 0.9, 1.1, 2.1 and 4.1 seconds, a tenth to one side of each change.
        _bed.RunFor(0.9f);
        Assert.False(figure.IsPlaying(ChooseMusicPanel.AttackState));
        _bed.RunFor(0.2f);
        Assert.True(figure.IsPlaying(ChooseMusicPanel.AttackState));
        Assert.True(note.IsPlaying(ChooseMusicPanel.NoteAttackState));
        AssertNear(MenusTestBed.Pos2, screen.attackNode.LocalPosition);
        _bed.RunFor(1f);
        Assert.True(figure.IsPlaying(ChooseMusicPanel.ReturnState));
        Assert.True(note.IsPlaying(ChooseMusicPanel.NoteIdleState));
        AssertNear(MenusTestBed.Pos1, screen.attackNode.LocalPosition);
        _bed.RunFor(2f);
        Assert.True(screen.seqTween!.IsActive);
        // At 4.1 seconds the next round is under way, so the note has already left its starting
        // place.
        Assert.NotEqual(MenusTestBed.Pos1, screen.attackNode.LocalPosition);
    }

    [Fact]
    public void Previewing_a_character_changes_the_figure_and_the_note_but_not_the_choice_which_a_reopened_screen_shows_again()
    {
        var screen = Screen();
        var oldNote = screen.attackNode!.GetChild(0);
        MenusTestBed.TapRow(screen.GetRoleItem(3)!);

        Assert.Equal(1, Records.ChooseRoleId);
        Assert.Contains("Role3/", PartPicture(screen), StringComparison.Ordinal);
        // The note is replaced by another object, and the count below shows that the old one was
        // taken off.
        Assert.NotSame(oldNote, screen.attackNode.GetChild(0));
        Assert.Equal(1, screen.attackNode.ChildCount);
        // Two marks are told apart: chooseNode follows the preview, chooseDi the stored choice.
        Assert.Equal([3], screen.RoleItems.Where(r => r.chooseNode!.ActiveSelf).Select(r => r.id));
        Assert.Equal([1], screen.RoleItems.Where(r => r.chooseDi!.ActiveSelf).Select(r => r.id));

        Panels.Close(nameof(ChooseMusicPanel));
        _bed.WaitClosed<ChooseMusicPanel>();
        // One more frame after the closing before the screen is opened again.
        _bed.RunFor(MenusTestBed.Frame);
        Panels.Open<ChooseMusicPanel>();
        // The new screen dresses its figure from the records, so the preview of character 3 is
        // forgotten.
        Assert.Contains("Role1/", PartPicture(Screen()), StringComparison.Ordinal);
    }

    /// <summary>
    /// A locked character offers its own way in, the unlock for 2 and the video for 3, and select
    /// once unlocked. A locked one that is nevertheless the chosen one shows its mark and no
    /// button.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false, false, true, true)]
    [InlineData(2, 1, false, true, false, false, false)]
    [InlineData(2, 2, false, false, false, false, true)]
    [InlineData(2, 1, true, false, false, true, false)]
    [InlineData(3, 1, false, false, true, false, false)]
    [InlineData(3, 1, true, false, false, true, false)]
    public void A_character_row_offers_unlock_video_or_select_by_its_type_the_choice_and_the_unlocks(
        int role, int chosen, bool unlocked, bool buy, bool video, bool select, bool mark)
    {
        Records.chooseRoleId = chosen;
        if (unlocked)
        {
            Records.UnlockRole(role);
        }

        var row = Screen().GetRoleItem(role)!;

        Assert.Equal((buy, video, select, mark), (MenusTestBed.Shown(row.buyBtn), MenusTestBed.Shown(row.videoBtn), MenusTestBed.Shown(row.selectBtn), row.chooseDi!.ActiveSelf));
        // No row is highlighted as previewed when the screen opens, not even the chosen one.
        Assert.False(row.chooseNode!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_unlock_and_the_video_unlock_choose_the_character_and_slide_back(int role, bool byVideo)
    {
        var screen = Screen();
        MenusTestBed.Tap(screen.okBtn);
        // Lets the slide in finish, so the way back below starts from character mode.
        _bed.RunFor(1);
        var row = screen.GetRoleItem(role)!;

        MenusTestBed.Tap(byVideo ? row.videoBtn : row.buyBtn);
        // One frame lets a video unlock arrive; the same wait does for the plain unlock.
        _bed.RunFor(MenusTestBed.Frame);
        Assert.True(Records.IsRoleUnlock(role));
        Assert.Equal(role, Records.ChooseRoleId);
        // The way in gives place to select, and the mark has moved to the new character.
        Assert.Equal((false, true, true), (MenusTestBed.Shown(row.buyBtn) || MenusTestBed.Shown(row.videoBtn), MenusTestBed.Shown(row.selectBtn), row.chooseDi!.ActiveSelf));
        Assert.Contains($"Role{role}/", PartPicture(screen), StringComparison.Ordinal);
        _bed.RunFor(1);
        Assert.False(screen.IsRoleMode);
    }

    [Fact]
    public void The_chosen_song_and_character_survive_a_restart()
    {
        var screen = Screen();
        MenusTestBed.Tap(screen.okBtn);
        _bed.RunFor(1);
        MenusTestBed.Tap(screen.GetRoleItem(4)!.buyBtn);
        _bed.RunFor(1);
        MenusTestBed.Tap(screen.GetMusicItem(5)!.selectBtn);
        _bed.WaitFor<GamePanel>();
        // Takes the focus away and runs a frame before the managers are dropped, as happens when a
        // player leaves the game.
        _bed.Host.SetFocus(false);
        _bed.Host.Step(MenusTestBed.Frame);

        // Dropping both managers stands for the restart: what follows can come only from saved
        // data. The data manager is initialised first, because the records read from it.
        LocalDataManager.Instance = null;
        GameMainManager.Instance = null;
        LocalDataManager.Instance.init();
        Records.Init();

        Assert.Equal((5, 4), (Records.ChooseMusicId, Records.ChooseRoleId));
        // The unlock has to survive along with the choice, or the chosen character would come back
        // locked.
        Assert.True(Records.IsRoleUnlock(4));
    }

    [Fact]
    public void The_settings_button_opens_the_settings_window_over_the_list()
    {
        var screen = Screen();
        MenusTestBed.Tap(screen.setBtn);
        _bed.RunFor(1);

        Assert.True(Panels.IsOpenPanel(nameof(SetPanel)));
        // The settings window lies over the screen, which stays open with its music playing and
        // its song view unchanged.
        Assert.Equal("music2", MenusTestBed.Music);
        Assert.True(screen.desNode!.ActiveSelf);
        Assert.True(Panels.IsOpenPanel(nameof(ChooseMusicPanel)));
    }
}
