/*
 * Follows single notes through a real level run by LevelTestBed, one fixed frame at a time. A test
 * sets a chart, runs to a moment on the level clock, often overwrites a note's distances to force
 * a grade, and then steps on to see where the note ends up. Notes travel 900 units a second and
 * spawn one second before they are due, so a chart time of 3.0 spawns at 4 and is due at 5. Two
 * listeners collect the nodes that the miss and recycle events carry, which tells the ways a note
 * can leave apart. Timed checks stop two frames short of the limit and then run three more, so
 * rounding in the clock cannot decide them.
 */
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>A note's grades, play-out, miss, pass and reuse, and the judgement word it throws.</summary>
public sealed class NoteTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    private readonly LevelTestBed _bed = new();
    private readonly List<Node> _misses = [];
    private readonly List<Node> _recycles = [];

    public NoteTests()
    {
        // The bed already exists here, since field initializers run before the constructor body.
        EventCenter.AddListener<GameEvent, Node>(GameEvent.OnAttackItemMiss, _misses.Add);
        EventCenter.AddListener<GameEvent, Node>(GameEvent.OnRecycleAttackItem, _recycles.Add);
    }

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    /// <summary>
    /// The bands are not symmetric: 20 to go is already Great while 20 past is still Perfect, and
    /// 100 to go is out of reach while 100 past still counts.
    /// </summary>
    [Theory]
    [InlineData(100f, 0)]
    [InlineData(99.9f, 1)]
    [InlineData(60f, 1)]
    [InlineData(59.9f, 2)]
    [InlineData(40f, 2)]
    [InlineData(39.9f, 3)]
    [InlineData(20f, 3)]
    [InlineData(19.9f, 4)]
    [InlineData(0f, 4)]
    [InlineData(-20f, 4)]
    [InlineData(-20.1f, 3)]
    [InlineData(-40f, 3)]
    [InlineData(-40.1f, 2)]
    [InlineData(-60f, 2)]
    [InlineData(-60.1f, 1)]
    [InlineData(-100f, 1)]
    [InlineData(-100.1f, 0)]
    public void A_tap_grades_by_the_distance_still_to_go_each_band_closed_below_and_open_above(float distance, int level)
    {
        _bed.SetChart(3.0);
        // At 4.1 the note has been out for a tenth of a second, so it is live and nothing else has
        // happened to it.
        _bed.OpenAndRunTo(4.1f);
        var note = Level.attackList[0];
        // The grade depends on needMoveDis minus hasMoveDis; with the second at zero, the first is
        // the distance under test.
        note.needMoveDis = distance;
        note.hasMoveDis = 0f;

        // Grade 0 must leave the note untouched: still moving, no effect, idle animation. Any
        // other grade stops it and starts the play-out.
        Assert.Equal(level, note.OnAttack());
        Assert.Equal(level != 0, note.isAttack);
        Assert.Equal(level == 0, note.isNeedMove);
        Assert.Equal(level != 0, note.attackEffect!.ActiveSelf);
        Assert.Equal(level != 0 ? AttackItem.AttackState : AttackItem.IdleState, note.anim!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_hit_note_answers_no_second_tap_stays_where_it_was_hit_and_is_pooled_a_second_after_the_first()
    {
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(4.9f);
        var note = Level.attackList[0];
        // Moves the target instead of the note: 30 to go lies between 20 and 40, hence Great.
        note.needMoveDis = note.hasMoveDis + 30f;
        Assert.Equal(HitWindows.Great, note.OnAttack());
        var hitAt = note.Node.LocalPosition;

        _bed.Host.RunFor(0.5f, Frame);
        // The second tap comes half a second in. Had it restarted the play-out, the note would be
        // pooled at 1.5 seconds and the checks below would fail.
        Assert.Equal(0, note.OnAttack());
        // Together with the first half second this is two frames short of one second, so the note
        // must still be on its layer.
        _bed.Host.RunFor(0.5f - (2 * Frame), Frame);
        Assert.Equal(hitAt, note.Node.LocalPosition);
        Assert.Same(Level.attackNode, note.Node.Parent);
        Assert.Empty(_recycles);

        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.Equal([note.Node], _recycles);
        Assert.DoesNotContain(note, Level.attackList);
        Assert.Null(note.Node.Parent);
        Assert.False(note.Node.ActiveSelf);
        Assert.Contains(note.Node, GameMainManager.Instance.attackItemPool[GameMainManager.Instance.ChooseRoleId]);
    }

    [Fact]
    public void An_unhit_note_misses_once_on_the_first_frame_past_300_beyond_the_hit_point_then_falls_for_a_second_into_its_pool()
    {
        _bed.SetChart(3.0, 3.1);
        _bed.OpenAndRunTo(4.6f);
        var first = Level.attackList[0];
        var late = Level.attackList[1];
        // Only the second note is left to miss; the first is hit with 10 to go and plays out for a
        // second from about 4.6.
        first.needMoveDis = first.hasMoveDis + 10f;
        Assert.Equal(HitWindows.Perfect, first.OnAttack());
        // A combo to lose, so that the reset to zero shows.
        Level.combo = 7;

        var before = late.hasMoveDis;
        while (_misses.Count == 0)
        {
            // Keeps the distance from before each step, so that after the loop it belongs to the
            // last frame without a miss. The limit must lie between the two readings.
            before = late.hasMoveDis;
            _bed.Host.Step(Frame);
        }

        Assert.InRange(before, float.NegativeInfinity, late.needMoveDis + AttackItem.MissDistance);
        Assert.True(late.hasMoveDis > late.needMoveDis + AttackItem.MissDistance);
        Assert.Equal([late.Node], _misses);
        // The missed note leaves the list at once, at about 5.1 + 300/900 = 5.43, while the hit
        // one stays until its play-out ends near 5.6.
        Assert.Equal([first], Level.attackList);
        Assert.Equal((0, 1, "0x"), (Level.combo, Level.MissCount, Level.comboNum.Content));
        Assert.Same(Level.attackNode, late.Node.Parent);
        var missedAt = late.Node.LocalPosition;

        _bed.Host.RunFor(1f - (2 * Frame), Frame);
        Assert.Same(Level.attackNode, late.Node.Parent);
        // A missed note keeps travelling left while it falls: a second at full speed would be 900
        // units, and more than 600 is required.
        Assert.True(late.Node.LocalPosition.X < missedAt.X - 600f);
        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.Single(_misses);
        Assert.Null(late.Node.Parent);
        // The first note has been recycled by now, so the list is not empty; the missed one must
        // reach its pool without the recycle event.
        Assert.DoesNotContain(late.Node, _recycles);
    }

    [Fact]
    public void A_forbidden_note_left_alone_is_pooled_on_the_first_frame_past_1000_beyond_and_costs_nothing()
    {
        _bed.SetNotes((3.0, true), (20.0, false));
        _bed.OpenAndRunTo(4.5f);
        var note = Level.attackList[0];
        // Letting a forbidden note go by must not touch this combo.
        Level.combo = 5;

        var before = note.hasMoveDis;
        while (_recycles.Count == 0)
        {
            // Same bracketing as for the miss: the last frame before the recycle is within the
            // pass limit, the frame of the recycle is beyond it.
            before = note.hasMoveDis;
            _bed.Host.Step(Frame);
        }

        Assert.True(before <= note.needMoveDis + AttackItem.PassDistance);
        Assert.True(note.hasMoveDis > note.needMoveDis + AttackItem.PassDistance);
        Assert.Empty(_misses);
        Assert.Empty(Level.attackList);
        Assert.Null(note.Node.Parent);
        // Forbidden notes go back to a pool of their own, also kept per character.
        Assert.Contains(note.Node, GameMainManager.Instance.notattackItemPool[GameMainManager.Instance.ChooseRoleId]);
        Assert.Equal((5, 0), (Level.combo, Level.MissCount));
    }

    [Fact]
    public void A_note_reused_from_the_pool_starts_clean()
    {
        // The gap matters: the first note is tapped at 5 and pooled near 6, before the second
        // spawns at 2 + 6 - 1 = 7 and can take it.
        _bed.SetChart(3.0, 6.0);
        _bed.OpenAndRunTo(5f);
        var first = Level.attackList[0];
        _bed.Tap();
        Assert.True(first.isAttack);
        // The count alone would be met at once by the tapped note, so the wait also asks for a
        // note that is not hit.
        _bed.Host.RunUntil(() => Level.attackList.Count == 1 && !Level.attackList[0].isAttack, delta: Frame);

        var reused = Level.attackList[0];
        // The same object must come back; otherwise the checks below would only describe a new
        // note.
        Assert.Same(first, reused);
        Assert.Equal((0f, false, true, false), (reused.hasMoveDis, reused.isAttack, reused.isNeedMove, reused.attackEffect!.ActiveSelf));
        Assert.Equal(Level.createPos.Position, reused.Node.Position);
        var state = reused.anim!.GetCurrentStateInfo(0);
        Assert.Equal(AttackItem.IdleState, state.Name);
        Assert.Equal(0f, state.NormalizedTime);
    }

    [Fact]
    public void The_judgement_word_of_combo_50_is_half_again_as_big_rises_350_to_549_then_falls_1000_and_is_pooled()
    {
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(5f);
        // One short of 50, so the tap itself brings the combo to the number the word is made for.
        Level.combo = 49;
        _bed.Tap();

        var word = Level.flyNode.Children.Single();
        var fly = word.GetComponent<FlyWorld>()!;
        Assert.Equal(50, fly.comb);
        Assert.Equal(1.5f, word.LocalScale.X, 5);
        Assert.Equal(Level.cha.Position, word.Position);
        Assert.Equal(AssetPathOf(HitWindows.Perfect), word.GetComponent<Image>()!.Sprite!.Name);
        var start = word.LocalPosition;

        // One frame past the rise, when the height reached is final. It varies from run to run, so
        // the fall is measured against this reading and not against a constant.
        _bed.Host.RunFor(FlyWorld.RiseSeconds + Frame, Frame);
        var rise = word.LocalPosition.Y - start.Y;
        Assert.InRange(rise, 350f, 549f);
        Assert.InRange(word.LocalPosition.X - start.X, -200f, 200f);

        // Two frames before the end of rise and fall together: the word has dropped at least 900
        // of its 1000 and is still on its layer.
        _bed.Host.RunFor(FlyWorld.FallSeconds - (3 * Frame), Frame);
        Assert.Same(Level.flyNode, word.Parent);
        Assert.InRange(word.LocalPosition.Y - start.Y, rise - 1000f, rise - 900f);
        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.Null(word.Parent);
        Assert.Contains(word, GameMainManager.Instance.flyWordsPool);
    }

    [Fact]
    public void A_hit_bursts_a_shape_of_one_of_five_pictures_and_four_colours_which_grows_turns_and_is_pooled()
    {
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(5f);
        _bed.Tap();

        var shape = Level.attacktu.Children.Single();
        var image = shape.GetComponent<Image>()!;
        Assert.Matches(@"tuxing[1-5]\.png$", image.Sprite!.Name);
        // Keeps the hash sign and six digits of the colour, so an alpha part after them cannot
        // spoil the comparison.
        Assert.Contains(image.Color.ToHtml()[..7].ToLowerInvariant(), new[] { "#ffffff", "#4a4a4a", "#ff6c4f", "#61dcff" });
        Assert.Equal(0f, shape.LocalScale.X);

        // The burst starts at scale zero and is read two frames before its end, when it must have
        // grown to between 0.9 and 3.
        _bed.Host.RunFor(AttackTu.BurstSeconds - (2 * Frame), Frame);
        Assert.InRange(shape.LocalScale.X, 0.9f, 3f);
        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.Null(shape.Parent);
        Assert.Contains(shape, GameMainManager.Instance.flyPicPool);
    }

    [Fact]
    public void The_figure_wears_the_chosen_characters_parts_and_changes_them_on_request()
    {
        _bed.SetChart(20.0);
        _bed.Open();
        var figure = Level.roleNode.Children.Single().GetComponent<Role>()!;

        Assert.All(LevelTestBed.FigureParts, part =>
            Assert.Equal($"Assets/DadevArov/UI/Role/Role{GameMainManager.Instance.ChooseRoleId}/{part}.png", PartSprite(figure, part).Name));
        // Changes the figure directly, without going through the chosen character.
        figure.ChangeView(4);
        Assert.Equal("Assets/DadevArov/UI/Role/Role4/head.png", PartSprite(figure, "head").Name);
        Assert.Equal("Assets/DadevArov/UI/RoleIcon/role4.png", CommonManager.Instance.GetRoleIcon(4)!.Name);
    }

    /// <summary>
    /// A missing part or picture fails the test here with a null reference.
    /// </summary>
    private static Sprite PartSprite(Role figure, string part) => figure.Node.Find(part)!.GetComponent<Image>()!.Sprite!;

    private static string AssetPathOf(int level) => Cadence.Game.Assets.AssetPath.GetFlyWordSprite(level);

    // The level ends once the last note leaves, so the fixtures above keep a far note on the chart.
    [Fact]
    public void The_result_opens_only_after_the_last_note_has_left_the_note_layer()
    {
        _bed.SetChart(3.0);
        _bed.OpenAndRunTo(5f);
        _bed.Tap();
        // The tap at 5 hits the only note, but the level must wait out the hit note's second on
        // the layer before it ends.
        _bed.Host.RunFor(1f - (2 * Frame), Frame);
        Assert.False(Level.hasEnded);

        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.True(Level.hasEnded);
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(EndRankPanel)));
        // One Perfect at combo 1 is 100 points, and by now it is stored as the song's score.
        Assert.Equal(100, GameMainManager.Instance.GetPlayerMusicScore());
    }
}
