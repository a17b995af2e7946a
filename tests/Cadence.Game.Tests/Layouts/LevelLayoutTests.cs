/*
 * Checks the level's authored layouts against what the gameplay code relies on: node paths,
 * component references, positions, hit areas, animator states and clip timing. Each test builds a
 * fresh layout through AuthoredContent and reads the resulting node tree; the figure's settling
 * test also steps the headless host to let time pass. The paths and state names are written out as
 * strings here, so renaming a node or state in a layout means changing it in the tests and in the
 * game code together. Components walks a whole tree for the tests that must look at more than one
 * node.
 */
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Layouts;

/// <summary>The level's layouts and animations as the game's code expects to find them.</summary>
public sealed class LevelLayoutTests : IDisposable
{
    private const string Prefabs = "Assets/DadevArov/Prefabs/";
    private const string Game = Prefabs + "Game/";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host,
    /// library and log. Dispose must still run, because the loader's source is shared and has to be
    /// put back.
    /// </summary>
    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<string> AllLayouts()
    {
        var data = new TheoryData<string>
        {
            Game + "GamePanel.prefab", Game + "Role.prefab", Game + "FlyWorld.prefab", Game + "AttackTu.prefab",
            Game + "GameStopPanel.prefab", Game + "GameFailPanel.prefab",
            Prefabs + "Rank/EndRankPanel.prefab", Prefabs + "Rank/RankPanel.prefab", Prefabs + "Rank/RankItem.prefab",
        };
        // Two note layouts for each id from 1 to 6 add twelve paths to the nine above, 21 cases in
        // all. A seventh character needs this bound raised, and the one in Notes() too.
        for (var id = 1; id <= 6; id++)
        {
            data.Add(Game + $"AttackItemRole{id}.prefab");
            data.Add(Game + $"AttackNotItemRole{id}.prefab");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllLayouts))]
    public void Every_layout_instantiates_through_the_loader_and_every_animation_curve_finds_its_node(string path)
    {
        var root = _content.Instantiate(path);

        // The log sink is attached when AuthoredContent is constructed, before the layout is
        // built, so warnings raised while loading are caught here. The comparison counts Warning
        // and whatever LogType ranks above it.
        Assert.DoesNotContain(_content.Logs.Entries, e => e.Type >= LogType.Warning);
        foreach (var animator in Components<Animator>(root))
        {
            Assert.NotNull(animator.Controller);
            foreach (var state in animator.Controller.Layers.SelectMany(l => l.States))
            {
                foreach (var curve in state.Clip!.Curves)
                {
                    // A curve's path is resolved from the animator's own node, not from the
                    // layout's root. An empty path means that node itself, so there is nothing to
                    // find.
                    Assert.True(curve.Path.Length == 0 || animator.Node.Find(curve.Path) is not null, $"{path}: state {state.Name} animates '{curve.Path}', which is not there");
                }
            }
        }
    }

    /// <summary>
    /// An empty path stands for the layout's root, and a null component means the code needs only
    /// the node and its rect, as a place to put things or a position to read.
    /// </summary>
    [Theory]
    [InlineData("GamePanel", "bg", typeof(Image))]
    [InlineData("GamePanel", "bg/ui", null)]
    [InlineData("GamePanel", "bg/ui/createPos", null)]
    [InlineData("GamePanel", "bg/ui/cha", null)]
    [InlineData("GamePanel", "bg/ui/scoreNode/scoreNum", typeof(Text))]
    [InlineData("GamePanel", "bg/ui/scoreNode/comboNum", typeof(Text))]
    [InlineData("GamePanel", "bg/ui/stopBtn", typeof(Button))]
    [InlineData("GamePanel", "bg/roleNode", null)]
    [InlineData("GamePanel", "bg/flyNode", null)]
    [InlineData("GamePanel", "bg/attackNode", null)]
    [InlineData("GamePanel", "bg/attackTu", null)]
    [InlineData("GamePanel", "bg/countdownNode", typeof(GameFailPanelEvent))]
    [InlineData("GamePanel", "guideNode/okBtn", typeof(Button))]
    [InlineData("Role", "", typeof(Role))]
    [InlineData("FlyWorld", "", typeof(FlyWorld))]
    [InlineData("FlyWorld", "", typeof(Image))]
    [InlineData("AttackTu", "", typeof(AttackTu))]
    [InlineData("GameStopPanel", "bg/musicNode/Slider", typeof(Slider))]
    [InlineData("GameStopPanel", "bg/soundNode/Image (1)/off", typeof(Image))]
    [InlineData("GameStopPanel", "bg/soundNode/Image (1)/on", typeof(Image))]
    [InlineData("GameStopPanel", "bg/soundNode/Image (1)/rightBtn", typeof(Button))]
    [InlineData("GameStopPanel", "bg/soundNode/Image (1)/leftBtn", typeof(Button))]
    [InlineData("GameStopPanel", "bg/okBtn", typeof(Button))]
    [InlineData("GameStopPanel", "bg/returnBtn", typeof(Button))]
    [InlineData("GameFailPanel", "bg/icon", typeof(Image))]
    [InlineData("GameFailPanel", "bg/closeBtn", typeof(Button))]
    [InlineData("GameFailPanel", "bg/videoBtn", typeof(Button))]
    public void The_nodes_the_level_code_looks_up_are_there_with_their_component(string layout, string path, Type? component)
    {
        var root = _content.Instantiate(Game + layout + ".prefab");

        var found = path.Length == 0 ? root : root.Find(path);
        Assert.True(found is not null, $"{layout} has no node {path}");
        Assert.NotNull(found.Rect);
        if (component is not null)
        {
            Assert.True(found.GetComponent(component) is not null, $"{layout}/{path} has no {component.Name}");
        }
    }

    [Fact]
    public void Notes_start_at_the_right_edge_and_travel_along_one_line_to_the_character_who_stands_there()
    {
        var panel = _content.Instantiate(Game + "GamePanel.prefab");
        var create = panel.Find("bg/ui/createPos")!.Position;
        var hit = panel.Find("bg/ui/cha")!.Position;

        Assert.Equal(create.Y, hit.Y, 3);
        // Together with the next check this bounds the hit point too: a start between 700 and 960
        // and a run of 1300 to 1500 put the character between x = -800 and x = -340.
        Assert.InRange(create.X - hit.X, 1300f, 1500f);
        Assert.InRange(create.X, 700f, 960f);
        // The figure, the hit picture and the hit point have to coincide exactly, or a note would
        // be struck somewhere other than where the character is seen.
        Assert.Equal(hit, panel.Find("bg/roleNode")!.Position);
        Assert.Equal(hit, panel.Find("bg/attackTu")!.Position);

        // A note's local x on the note layer is a distance in layout units.
        var notes = panel.Find("bg/attackNode")!;
        // Any scale or turn inherited from a parent would break this: at a scale of 2, a local
        // step of 10 would cross 20 units.
        Assert.Equal(Vector3.One, notes.LossyScale);
        Assert.Equal(Vector3.Zero, notes.EulerAngles);
    }

    [Fact]
    public void The_stage_starts_in_the_yellow_the_game_leaves_it_in_and_the_countdown_and_guide_start_hidden()
    {
        var panel = _content.Instantiate(Game + "GamePanel.prefab");

        // The colour is written as bytes over 255, so 0xD9 is 217 / 255, about 0.851, and 0x52 is
        // 82 / 255, about 0.322.
        Assert.Equal(new Engine.Mathematics.Color(1f, 0xD9 / 255f, 0x52 / 255f, 1f), panel.Find("bg")!.GetComponent<Image>()!.Color);
        Assert.False(panel.Find("bg/countdownNode")!.ActiveSelf);
        Assert.False(panel.Find("guideNode")!.ActiveSelf);
    }

    [Fact]
    public void Taps_anywhere_on_the_stage_reach_the_touch_area_but_the_pause_button_still_takes_its_own()
    {
        var panel = _content.Instantiate(Game + "GamePanel.prefab");
        // Single fails the test when the panel holds no GameClick or more than one, so exactly one
        // node collects the taps.
        var touch = Components<GameClick>(panel).Single().Node;
        var stop = panel.Find("bg/ui/stopBtn")!;
        var image = touch.GetComponent<Image>()!;

        // The area is fully transparent but still a raycast target: it is not seen, yet it takes
        // the press.
        Assert.True(image.RaycastTarget);
        Assert.Equal(0f, image.Color.A);
        // Anchors from (0, 0) to (1, 1) tie the area to all four sides of its parent, so it grows
        // with the stage.
        Assert.Equal((Vector2.Zero, Vector2.One), (touch.Rect!.AnchorMin, touch.Rect.AnchorMax));
        Assert.Same(touch.Parent, stop.Parent);
        // Later siblings are drawn over earlier ones and are hit first. Comparing indexes means
        // something only because both nodes were just shown to have the same parent.
        Assert.True(touch.SiblingIndex < stop.SiblingIndex, "the touch area is drawn, and so hit, over the pause button");

        // Everything else in the level that could sit under a finger lets the tap through.
        var everything = new List<Node> { panel.Find("bg")! };
        // Besides the stage, the figure, the flying piece and the hit picture, one note of each
        // kind is scanned; the other ids are not looked at here.
        foreach (var layout in new[] { "Role", "FlyWorld", "AttackTu", "AttackItemRole1", "AttackNotItemRole1" })
        {
            everything.Add(_content.Instantiate(Game + layout + ".prefab"));
        }

        // The scan starts at bg, so the guide beside it is not included, while hidden nodes below
        // bg are. Only the touch area and the pause button may remain raycast targets; the names
        // of any others appear in the failure.
        var blockers = everything.SelectMany(Components<Graphic>)
            .Where(g => g.RaycastTarget && g.Node != touch && g.Node != stop)
            .Select(g => g.Node.Name);
        Assert.Empty(blockers);
    }

    public static TheoryData<int, bool> Notes()
    {
        var data = new TheoryData<int, bool>();
        for (var id = 1; id <= 6; id++)
        {
            data.Add(id, false);
            data.Add(id, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Notes))]
    public void A_note_layout_wires_its_animator_kind_and_hidden_hit_effect(int id, bool forbidden)
    {
        var root = _content.Instantiate(Game + (forbidden ? "AttackNotItemRole" : "AttackItemRole") + $"{id}.prefab");
        var note = root.GetComponent<AttackItem>()!;

        // The fields must hold this instance's own components. Comparing by reference catches a
        // field wired to some other node that merely has the right type.
        Assert.Same(root.GetComponent<Animator>(), note.anim);
        Assert.Equal(forbidden, note.isnotAttack);
        Assert.Same(root.Find("effect"), note.attackEffect);
        Assert.False(note.attackEffect!.ActiveSelf);
        Assert.NotNull(root.GetComponent<Image>()!.Sprite);
        // Notes are square, with sides of 120 to 150 units, both ends included.
        Assert.InRange(root.Rect!.SizeDelta.X, 120f, 150f);
        Assert.Equal(root.Rect.SizeDelta.X, root.Rect.SizeDelta.Y);
    }

    [Theory]
    [InlineData("Game/Role", "", "idle", new[] { "idle", "attack", "errorAttack", "return" })]
    [InlineData("Game/AttackItemRole3", "", "AttackItemIdle", new[] { "AttackItemIdle", "AttackItemAttack" })]
    [InlineData("Game/AttackNotItemRole3", "", "AttackItemIdle", new[] { "AttackItemIdle", "AttackItemAttack" })]
    [InlineData("Game/GamePanel", "bg/countdownNode", "CountDown", new[] { "CountDown" })]
    [InlineData("Game/GameStopPanel", "", "CommonWindowOpen", new[] { "CommonWindowOpen", "CommonWindowClose" })]
    [InlineData("Game/GameFailPanel", "", "CommonWindowOpen", new[] { "CommonWindowOpen", "CommonWindowClose" })]
    [InlineData("Rank/EndRankPanel", "", "CommonWindowOpen", new[] { "CommonWindowOpen", "CommonWindowClose" })]
    public void Animators_have_the_states_the_game_plays_and_start_in_the_right_one(string layout, string path, string first, string[] states)
    {
        var root = _content.Instantiate(Prefabs + layout + ".prefab");
        var animator = (path.Length == 0 ? root : root.Find(path)!).GetComponent<Animator>()!;

        // Only the first layer is checked, since its default state is the one the node shows
        // before any code calls Play.
        Assert.Equal(first, animator.Controller!.Layers[0].DefaultState);
        Assert.All(states, state => Assert.True(animator.HasState(state), $"{layout} has no state {state}"));
    }

    /// <summary>
    /// The lengths are inclusive bounds in seconds. Equal bounds, as for CommonWindowClose, pin the
    /// clip to exactly that length.
    /// </summary>
    [Theory]
    [InlineData("Game/Role", "idle", true, 0.5f, 2f)]
    [InlineData("Game/Role", "attack", false, 0.1f, 0.4f)]
    [InlineData("Game/Role", "errorAttack", false, 0.2f, 0.8f)]
    [InlineData("Game/Role", "return", false, 0.05f, 0.4f)]
    [InlineData("Game/AttackItemRole1", "AttackItemIdle", true, 0.2f, 2f)]
    [InlineData("Game/AttackItemRole1", "AttackItemAttack", false, 0.2f, 0.5f)]
    [InlineData("Game/AttackNotItemRole1", "AttackItemAttack", false, 0.2f, 0.5f)]
    [InlineData("Game/GameStopPanel", "CommonWindowClose", false, 0.3f, 0.3f)]
    public void Clips_loop_or_play_once_and_last_as_long_as_they_should(string layout, string state, bool loops, float shortest, float longest)
    {
        var animator = _content.Instantiate(Prefabs + layout + ".prefab").GetComponent<Animator>()!;
        var clip = animator.Controller!.Layers[0].FindState(state)!.Clip!;

        Assert.Equal(loops, clip.Loop);
        Assert.InRange(clip.Length, shortest, longest);
    }

    [Fact]
    public void The_countdown_ticks_three_times_over_three_seconds_and_ends_play_at_its_end()
    {
        var countdown = _content.Instantiate(Game + "GamePanel.prefab").Find("bg/countdownNode")!;
        var clip = countdown.GetComponent<Animator>()!.Controller!.Layers[0].FindState("CountDown")!.Clip!;

        Assert.False(clip.Loop);
        Assert.Equal(3f, clip.Length);
        // Comparing whole sequences fixes the number of events as well as their times: a fourth
        // tick, or a second end event in the next check, would fail.
        Assert.Equal([0f, 1f, 2f], clip.Events.Where(e => e.Method == "PlaySound").Select(e => e.Time));
        Assert.Equal([clip.Length], clip.Events.Where(e => e.Method == "CountDownEnd").Select(e => e.Time));
        Assert.All(clip.Events, e => Assert.Equal(AnimationEventArgument.None, e.Argument));
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("errorAttack")]
    [InlineData("return")]
    public void After_a_strike_a_stumble_or_a_return_the_figure_settles_back_into_its_idle_pose(string state)
    {
        var figure = _content.Instantiate(Game + "Role.prefab");
        var role = figure.GetComponent<Role>()!;
        Assert.Same(figure.GetComponent<Animator>(), role.anim);
        // One step lets the animator apply its idle pose first; without it, rest would be the
        // authored pose rather than an animated one.
        _content.Host.Step(0.1f);
        var rest = figure.Find("armFront")!.LocalEulerAngles;

        role.anim!.Play(state);
        // A short step checks that the state really began. The second that follows outlasts the
        // longest of these clips, which the clip test limits to 0.8 seconds, so the figure has
        // time to return to idle.
        _content.Host.Step(0.05f);
        Assert.True(role.anim.GetCurrentStateInfo(0).IsName(state));
        _content.Host.RunFor(1f);

        Assert.True(role.anim.GetCurrentStateInfo(0).IsName("idle"));
        // Within the gentle swing of the idle bob, nowhere near the strike's or the stumble's angles.
        Assert.InRange(Turn(figure.Find("armFront")!.LocalEulerAngles.Z - rest.Z), -8f, 8f);
        // The prop is measured from zero and not from its earlier angle, so its idle swing has to
        // stay around upright.
        Assert.InRange(Turn(figure.Find("prop")!.LocalEulerAngles.Z), -6f, 6f);
    }

    [Fact]
    public void The_figure_has_one_part_image_per_picture_name_stacked_back_to_front()
    {
        var figure = _content.Instantiate(Game + "Role.prefab");

        string[] parts = ["legBack", "armBack", "body", "legFront", "head", "prop", "armFront"];
        // Child order is drawing order, with the first child at the back. The comparison takes in
        // the whole list, so an extra part, a missing one or a swapped pair fails.
        Assert.Equal(parts, Enumerable.Range(0, figure.ChildCount).Select(i => figure.GetChild(i).Name));
        Assert.All(parts, part => Assert.NotNull(figure.Find(part)!.GetComponent<Image>()!.Sprite));
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    private static float Turn(float degrees)
    {
        // In C# the remainder keeps the sign of the left side, so both ends need folding: 357
        // becomes -3, -190 becomes 170 and -180 becomes 180. Without this, a swing across zero
        // would look like nearly a full turn.
        var turned = degrees % 360f;
        return turned > 180f ? turned - 360f : turned <= -180f ? turned + 360f : turned;
    }

    /// <summary>
    /// Walks depth first, a node's own components before those of its children, and does not ask
    /// whether a node is active, so hidden parts are checked as well.
    /// </summary>
    private static IEnumerable<T> Components<T>(Node root)
        where T : Component
    {
        foreach (var component in root.GetComponents<T>())
        {
            yield return component;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            foreach (var component in Components<T>(root.GetChild(i)))
            {
                yield return component;
            }
        }
    }
}
