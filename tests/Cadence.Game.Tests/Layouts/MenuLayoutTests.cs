/*
 * Checks the song, character and main menus, and the rows that fill their lists, against what the
 * menu code relies on. Each test builds the layouts it needs through AuthoredContent and reads
 * node positions, sizes, references and animation curves from the tree. Much of it is geometry:
 * the pos nodes under bg mark where lists, figure and preview note stand or slide to, and the
 * tests compare them with each other and with the screen's edges. Left and Right work out a node's
 * edges for a given x, and Components gathers components from a whole tree.
 */
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Layouts;

/// <summary>The menu screens and their rows as the menus' code expects to find them.</summary>
public sealed class MenuLayoutTests : IDisposable
{
    /// <summary>
    /// Layout paths are relative to the content folder and keep their .prefab ending, the form in
    /// which the loader is asked for them.
    /// </summary>
    private const string Prefabs = "Assets/DadevArov/Prefabs/";
    private const string MusicPanel = Prefabs + "ChooseMusic/ChooseMusicPanel.prefab";
    private const string MusicRow = Prefabs + "ChooseMusic/ChooseMusicItem.prefab";
    private const string RolePanel = Prefabs + "ChooseRole/ChooseRolePanel.prefab";
    private const string RoleCard = Prefabs + "ChooseRole/ChooseRoleItem.prefab";
    private const string Main = Prefabs + "Main/MainPanel.prefab";

    /// <summary>Half the reference screen, which the menus' backgrounds fill.</summary>
    private const float HalfWidth = 960f;

    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(MusicPanel)]
    [InlineData(MusicRow)]
    [InlineData(RolePanel)]
    [InlineData(RoleCard)]
    [InlineData(Main)]
    public void Every_menu_layout_instantiates_through_the_loader_and_its_animations_find_their_nodes(string path)
    {
        var root = _content.Instantiate(path);
        // A few frames let components start and animators run, so warnings that come only after
        // loading also reach the log checked next.
        _content.Host.RunFrames(3);

        Assert.DoesNotContain(_content.Logs.Entries, e => e.Type >= LogType.Warning);
        foreach (var animator in Components<Animator>(root))
        {
            foreach (var curve in animator.Controller!.Layers.SelectMany(l => l.States).SelectMany(s => s.Clip!.Curves))
            {
                // An empty curve path is the animator's own node; any other is looked up from that
                // node, so an animator deep in the tree does not use paths from the root.
                Assert.True(curve.Path.Length == 0 || animator.Node.Find(curve.Path) is not null, $"{path}: '{curve.Path}' is not there");
            }
        }
    }

    /// <summary>
    /// An empty path is the layout's root. A null component marks a node used for its place alone,
    /// such as a list's content or a pos marker, which still needs a rect.
    /// </summary>
    [Theory]
    [InlineData(MusicPanel, "bg/desNode/okBtn", typeof(Button))]
    [InlineData(MusicPanel, "bg/setBtn", typeof(Button))]
    [InlineData(MusicPanel, "bg/desNode", null)]
    [InlineData(MusicPanel, "bg/desNode/musicName", typeof(Text))]
    [InlineData(MusicPanel, "bg/chooseMusicNode", null)]
    [InlineData(MusicPanel, "bg/chooseRoleNode", null)]
    [InlineData(MusicPanel, "bg/chooseMusicNode/chooseMusicView/Viewport/Content", null)]
    [InlineData(MusicPanel, "bg/chooseRoleNode/chooseRoleView/Viewport/Content", null)]
    [InlineData(MusicPanel, "bg/pos1", null)]
    [InlineData(MusicPanel, "bg/pos2", null)]
    [InlineData(MusicPanel, "bg/pos3", null)]
    [InlineData(MusicPanel, "bg/pos4", null)]
    [InlineData(MusicPanel, "bg/musicNodePos", null)]
    [InlineData(MusicPanel, "bg/musicRolePos", null)]
    [InlineData(MusicPanel, "bg/roleNodePos", null)]
    [InlineData(MusicPanel, "bg/roleRolePos", null)]
    [InlineData(MusicPanel, "bg/attackNode", null)]
    [InlineData(MusicPanel, "bg/Role", typeof(Role))]
    [InlineData(MusicPanel, "", typeof(Animator))]
    [InlineData(RolePanel, "bg/desNode/okBtn", typeof(Button))]
    [InlineData(RolePanel, "bg/desNode/videoBtn", typeof(Button))]
    [InlineData(RolePanel, "bg/chooseMusicNode/chooseMusicView/Viewport/Content", null)]
    [InlineData(RolePanel, "bg/pos1", null)]
    [InlineData(RolePanel, "bg/pos2", null)]
    [InlineData(RolePanel, "bg/attackNode", null)]
    [InlineData(RolePanel, "bg/Role", typeof(Role))]
    [InlineData(RolePanel, "", typeof(Animator))]
    [InlineData(Main, "bg/changeRoleBtn", typeof(Button))]
    [InlineData(Main, "bg/changeMusicBtn", typeof(Button))]
    [InlineData(Main, "bg/startBtn", typeof(Button))]
    [InlineData(Main, "bg/rankBtn", typeof(Button))]
    [InlineData(Main, "bg/setBtn", typeof(Button))]
    [InlineData(Main, "bg/musicNode/musicName", typeof(Text))]
    [InlineData(Main, "bg/musicNode/maxScore", typeof(Text))]
    public void The_nodes_the_menus_look_up_are_there_with_their_component(string layout, string path, Type? component)
    {
        var root = _content.Instantiate(layout);

        var found = path.Length == 0 ? root : root.Find(path);
        Assert.True(found is not null, $"{layout} has no node {path}");
        Assert.NotNull(found.Rect);
        if (component is not null)
        {
            Assert.True(found.GetComponent(component) is not null, $"{layout}/{path} has no {component.Name}");
        }
    }

    [Theory]
    [InlineData(MusicPanel, "bg/chooseMusicNode/chooseMusicView", false)]
    [InlineData(MusicPanel, "bg/chooseRoleNode/chooseRoleView", true)]
    [InlineData(RolePanel, "bg/chooseMusicNode/chooseMusicView", true)]
    public void Lists_scroll_one_way_and_start_empty_with_their_content_pinned_where_rows_are_placed_from(string layout, string view, bool sideways)
    {
        var scroll = _content.Instantiate(layout).Find(view)!.GetComponent<ScrollRect>()!;
        var content = scroll.Content!;

        // Exactly one axis may be on: a sideways list must have vertical scrolling switched off,
        // and the other way round.
        Assert.Equal((sideways, !sideways), (scroll.Horizontal, scroll.Vertical));
        Assert.Same(scroll.Node.Find("Viewport")!.Rect, scroll.Viewport);
        Assert.NotNull(scroll.Viewport!.Node.GetComponent<RectMask>());
        // The scroll view's references must lead to its own Viewport and Content children, the
        // same nodes the menu code finds by path.
        Assert.Same(scroll.Viewport.Node.Find("Content"), content.Node);
        // A sample row left behind in the layout would sit among the real ones.
        Assert.Equal(0, content.Node.ChildCount);
        // The content grows away from its pivot: a sideways list is held at the middle of its left
        // edge and extends right, an upright one is held at the middle of its top edge and extends
        // down.
        Assert.Equal(sideways ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f), content.Pivot);
        // Anchors hold the content to the edge where the list begins and stretch it across the
        // other axis: the left edge at full height for a sideways list, the top edge at full width
        // for an upright one.
        Assert.Equal(sideways ? (Vector2.Zero, new Vector2(0f, 1f)) : (new Vector2(0f, 1f), Vector2.One), (content.AnchorMin, content.AnchorMax));
    }

    [Fact]
    public void A_song_row_is_160_tall_hangs_from_its_top_and_wires_its_fields_to_its_own_nodes()
    {
        var row = _content.Instantiate(MusicRow);
        var item = row.GetComponent<ChooseMusicItem>()!;

        Assert.Equal(new Vector2(920f, 160f), row.Rect!.SizeDelta);
        // With pivot and anchors at the top centre, a row's y is its top edge measured from the
        // content's top: a row at y = -160 covers -160 to -320, directly below one at 0.
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)), (row.Rect.Pivot, row.Rect.AnchorMin, row.Rect.AnchorMax));
        Assert.NotNull(row.GetComponent<Button>());
        Assert.True(row.GetComponent<Image>()!.RaycastTarget, "the row's own click needs a graphic to land on");
        (Node? Node, string Name)[] nodes = [(item.starNode, "starNode"), (item.chooseDi, "chooseDi"), (item.selectedNode, "selectedNode")];
        // Each reference must be the row's own child of the same name. One wired to a different
        // node would pass a null check and still switch the wrong thing on or off.
        Assert.All(nodes, n => Assert.Same(row.Find(n.Name), n.Node));
        Assert.Same(row.Find("musicName")!.GetComponent<Text>(), item.musicName);
        Assert.Same(row.Find("maxScore")!.GetComponent<Text>(), item.maxScore);
        Assert.Same(row.Find("selectBtn")!.GetComponent<Button>(), item.selectBtn);
        Assert.Same(row.Find("videoBtn")!.GetComponent<Button>(), item.videoBtn);
        // The chosen mark starts hidden, so a new row does not look chosen before code says so.
        Assert.False(item.chooseDi!.ActiveSelf);
    }

    [Fact]
    public void A_song_row_has_five_star_slots_whose_first_child_is_a_lit_star_left_off()
    {
        var stars = _content.Instantiate(MusicRow).GetComponent<ChooseMusicItem>()!.starNode!;

        // The hardest song in the music table has five stars.
        Assert.Equal(5, stars.ChildCount);
        // Each slot shows a picture of its own and carries the lit star as its first child.
        // Lighting a star means activating child 0, so another child placed before it would break
        // the rating.
        for (var i = 0; i < stars.ChildCount; i++)
        {
            var slot = stars.GetChild(i);
            Assert.NotNull(slot.GetComponent<Image>()!.Sprite);
            var lit = slot.GetChild(0);
            Assert.False(lit.ActiveSelf, $"star {i + 1} starts lit");
            Assert.NotNull(lit.GetComponent<Image>()!.Sprite);
        }

        // Only the first two slots are compared, which is enough to tell the direction of the row.
        Assert.True(stars.GetChild(1).LocalPosition.X > stars.GetChild(0).LocalPosition.X, "stars run left to right");
    }

    [Fact]
    public void A_character_card_is_250_wide_stands_on_its_left_edge_and_wires_its_fields_to_its_own_nodes()
    {
        var card = _content.Instantiate(RoleCard);
        var item = card.GetComponent<ChooseRoleItem>()!;

        Assert.Equal(new Vector2(250f, 380f), card.Rect!.SizeDelta);
        // The left-hand counterpart of the song row: x is the card's left edge, so a card 250 wide
        // placed at x = 250 covers 250 to 500.
        Assert.Equal((new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)), (card.Rect.Pivot, card.Rect.AnchorMin));
        Assert.NotNull(card.GetComponent<Button>());
        Assert.True(card.GetComponent<Image>()!.RaycastTarget);
        Assert.Same(card.Find("icon")!.GetComponent<Image>(), item.icon);
        (Node? Node, string Name)[] nodes = [(item.chooseDi, "chooseDi"), (item.chooseNode, "chooseNode"), (item.selectedNode, "selectedNode")];
        // The tuples keep each field beside the name of the node it must refer to; a new field on
        // the card needs an entry here to be covered.
        Assert.All(nodes, n => Assert.Same(card.Find(n.Name), n.Node));
        (Button? Button, string Name)[] buttons = [(item.selectBtn, "selectBtn"), (item.buyBtn, "buyBtn"), (item.videoBtn, "videoBtn")];
        Assert.All(buttons, b => Assert.Same(card.Find(b.Name)!.GetComponent<Button>(), b.Button));
        // Both marks of choice start hidden, so a card looks unchosen until code sets its state.
        Assert.False(item.chooseDi!.ActiveSelf);
        Assert.False(item.chooseNode!.ActiveSelf);
    }

    /// <summary>
    /// The names after the layout are buttons that take turns in one spot. Each is checked against
    /// the padlock, so they are aligned with one another as well.
    /// </summary>
    [Theory]
    [InlineData(MusicRow, "selectBtn", "videoBtn")]
    [InlineData(RoleCard, "selectBtn", "buyBtn", "videoBtn")]
    public void A_rows_buttons_share_one_place_over_a_padlock_that_they_cover(string layout, params string[] buttons)
    {
        var row = _content.Instantiate(layout);
        var padlock = row.Find("lock")!;

        foreach (var name in buttons)
        {
            var button = row.Find(name)!;
            Assert.Equal(padlock.LocalPosition, button.LocalPosition);
            // A higher sibling index is drawn later and therefore on top. Together with the shared
            // position and the larger size checked next, this hides the padlock while a button
            // shows.
            Assert.True(button.SiblingIndex > padlock.SiblingIndex, $"{name} is drawn under the padlock");
            Assert.True(button.Rect!.SizeDelta.X > padlock.Rect!.SizeDelta.X && button.Rect.SizeDelta.Y > padlock.Rect.SizeDelta.Y, $"{name} does not cover the padlock");
        }
    }

    [Fact]
    public void The_song_screen_opens_in_song_mode_and_each_slide_takes_the_list_it_hides_off_screen()
    {
        var bg = _content.Instantiate(MusicPanel).Find("bg")!;
        // The nodes compared here are direct children of bg, so their local positions share one
        // origin and can be subtracted from each other.
        Vector3 At(string path) => bg.Find(path)!.LocalPosition;
        var songs = bg.Find("chooseMusicNode")!;
        var strip = bg.Find("chooseRoleNode")!;
        var figure = bg.Find("Role")!;

        Assert.Equal(At("musicNodePos"), songs.LocalPosition);
        Assert.Equal(At("musicRolePos"), figure.LocalPosition);
        // A negative x scale mirrors the figure, which makes it face left, towards where the
        // preview note arrives in song mode.
        Assert.Equal(new Vector3(-1f, 1f, 1f), figure.LocalScale);
        // The strip waits 1100 units to the left of the place it slides to. The same distance is
        // used for the song list below, so a change to the slide has to reach both.
        Assert.Equal(At("roleNodePos") - new Vector3(1100f, 0f, 0f), strip.LocalPosition);
        Assert.Equal(At("pos1"), At("attackNode"));

        // Song mode hides the strip to the left, character mode pushes the songs to the right.
        Assert.True(Right(strip, strip.LocalPosition.X) <= -HalfWidth, "the strip shows at the left in song mode");
        // The song list must clear the right edge once it has moved 1100 units. A list 900 wide,
        // for example, has its left edge 450 before its centre, so musicNodePos needs an x of at
        // least 310: 310 + 1100 - 450 = 960.
        Assert.True(Left(songs, At("musicNodePos").X + 1100f) >= HalfWidth, "the song list shows at the right in character mode");
        // The margin of 180 units is counted from the figure's position to the near edge of the
        // list, on the right here and on the left in the next check.
        Assert.True(Left(songs, At("musicNodePos").X) > At("musicRolePos").X + 180f, "the song list covers the figure in song mode");
        Assert.True(Right(strip, At("roleNodePos").X) < At("roleRolePos").X - 180f, "the strip covers the figure in character mode");
    }

    [Theory]
    [InlineData(MusicPanel, "pos1", "pos2", "musicRolePos", -1f)]
    [InlineData(MusicPanel, "pos3", "pos4", "roleRolePos", 1f)]
    [InlineData(RolePanel, "pos1", "pos2", "Role", 1f)]
    public void The_preview_note_comes_in_level_with_the_figure_towards_the_way_it_faces(string layout, string from, string to, string figure, float facing)
    {
        var bg = _content.Instantiate(layout).Find("bg")!;
        var start = bg.Find(from)!.LocalPosition;
        var end = bg.Find(to)!.LocalPosition;
        var stand = bg.Find(figure)!.LocalPosition;

        // One height for start, end and figure means the note travels on a level line.
        Assert.Equal((stand.Y, stand.Y), (start.Y, end.Y));
        // The note must stop on the side the figure faces, -1 for left and 1 for right. With the
        // figure at x = 300 facing left, an end at 150 gives sign(150 - 300) = -1; a start at -400
        // is 700 away against 150, so the note comes closer.
        Assert.Equal(facing, MathF.Sign(end.X - stand.X));
        Assert.True(MathF.Abs(start.X - stand.X) > MathF.Abs(end.X - stand.X), "the note moves away from the figure");
    }

    [Theory]
    [InlineData(MusicPanel)]
    [InlineData(RolePanel)]
    [InlineData(Main)]
    public void A_menus_figure_is_the_levels_figure_and_its_root_animator_only_touches_the_lights(string layout)
    {
        var panel = _content.Instantiate(layout);
        var figure = panel.Find("bg/Role")!;
        // The level's own figure is the reference, so a change to Role.prefab that is not repeated
        // in the three menus fails here.
        var level = _content.Instantiate(Prefabs + "Game/Role.prefab");

        Assert.Same(figure.GetComponent<Animator>(), figure.GetComponent<Role>()!.anim);
        Assert.Equal(level.GetComponent<Animator>()!.Controller, figure.GetComponent<Animator>()!.Controller);
        // Equal name lists also mean equal child counts and order, which lets the loop below pair
        // the parts by index.
        Assert.Equal(Names(level), Names(figure));
        for (var i = 0; i < level.ChildCount; i++)
        {
            Assert.Equal(level.GetChild(i).Rect!.SizeDelta, figure.GetChild(i).Rect!.SizeDelta);
            Assert.Equal(level.GetChild(i).LocalPosition, figure.GetChild(i).LocalPosition);
        }

        var clips = panel.GetComponent<Animator>()!.Controller!.Layers.SelectMany(l => l.States).Select(s => s.Clip!).ToList();
        Assert.All(clips, clip => Assert.True(clip.Loop));
        // The panel's animator may drive the lights alone. A curve on the figure would compete
        // with the figure's own animator for the same nodes.
        Assert.All(clips.SelectMany(c => c.Curves), curve => Assert.Equal("bg/lights", curve.Path));
    }

    [Fact]
    public void Nothing_on_the_menus_but_their_buttons_rows_and_lists_takes_a_click()
    {
        foreach (var layout in new[] { MusicPanel, RolePanel, Main, MusicRow, RoleCard })
        {
            var root = _content.Instantiate(layout);
            // A raycast target is allowed only on a node that itself has a Button, as rows and
            // buttons do, or a RectMask, as a list's viewport does. Pictures and labels inside a
            // button do not qualify and must let the press through.
            var blockers = Components<Graphic>(root)
                .Where(g => g.RaycastTarget && g.Node.GetComponent<Button>() is null && g.Node.GetComponent<RectMask>() is null)
                .Select(g => $"{layout}: {g.Node.Name}");
            Assert.Empty(blockers);
        }
    }

    /// <summary>
    /// Takes x as an argument, so an edge can be worked out for a place the node would slide to
    /// without moving it. The sum holds for a node with its pivot in the middle and a SizeDelta
    /// that is its full width.
    /// </summary>
    private static float Left(Node node, float x) => x - (node.Rect!.SizeDelta.X / 2f);

    private static float Right(Node node, float x) => x + (node.Rect!.SizeDelta.X / 2f);

    /// <summary>
    /// Names come in child order, so comparing two lists compares the stacking of the parts too.
    /// </summary>
    private static List<string> Names(Node node) => [.. Enumerable.Range(0, node.ChildCount).Select(i => node.GetChild(i).Name)];

    /// <summary>
    /// Yields a node's own components, then those of each child in turn, down to the leaves. Active
    /// state is not consulted, so a hidden part that would take clicks once shown is found too.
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
