/*
 * Starts a headless game whose song, role and main menus can be stepped frame by frame and clicked
 * from a test. The constructor hands the loader code-built layouts and a chart per song, starts
 * the game, registers tables and silent music, and steps one frame. A test then waits for a screen
 * with WaitFor, presses buttons through Tap or TapRow, lets time pass with RunFor and checks nodes
 * with Shown. The loader source is static, so a second bed takes it over from the first.
 */
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;
using Xunit;

namespace Cadence.Testing;

/// <summary>
/// The started game with the real tables and a fresh save, whose menu layouts are built in code with
/// exactly the node paths and row fields the screens use. Every song is registered as silent music
/// and has a one-note chart; pictures are made on request. The marks sit where the song list, the
/// strip and the figure rest in each mode, so that the slides can be followed.
/// </summary>
public sealed class MenusTestBed : IDisposable
{
    public const float Frame = 1f / 90f;
    public const int Songs = 12;
    public const int Stars = 5;

    /// <summary>
    /// MusicNodeAt and MusicRoleAt serve twice in the song screen, as the place where the list or
    /// figure starts and as its marker node; the two role constants only mark where things rest in
    /// the other mode.
    /// </summary>
    public static readonly Vector3 MusicNodeAt = new(200, 0, 0);
    public static readonly Vector3 MusicRoleAt = new(-500, -50, 0);
    public static readonly Vector3 RoleNodeAt = new(0, 300, 0);
    public static readonly Vector3 RoleRoleAt = new(0, -250, 0);
    /// <summary>
    /// The song screen uses all four as pos1 to pos4, while the role screen uses Pos3 and Pos4
    /// under the names pos1 and pos2.
    /// </summary>
    public static readonly Vector3 Pos1 = new(-100, 0, 0);
    public static readonly Vector3 Pos2 = new(-450, 0, 0);
    public static readonly Vector3 Pos3 = new(300, -250, 0);
    public static readonly Vector3 Pos4 = new(50, -250, 0);

    /// <summary>
    /// The callback runs once the host exists but before the loader source is set and the game
    /// starts, so a Loader.Source it sets would be replaced by the bed's own.
    /// </summary>
    public MenusTestBed(Action<GameTestHost>? beforeStart = null)
    {
        Game = new GameTestHost();
        beforeStart?.Invoke(Game);
        Loader.Source = Source;
        AddLayouts(Source.Layouts);
        for (var song = 1; song <= Songs; song++)
        {
            Source.Assets[AssetPath.GetMusicPath(song)] =
                new Chart(48_000, [new ChartTrack(Chart.MusicTrackId(song), [new ChartEvent(48_000L * 3, ChartPayload.FromInt(1))])]);
        }

        Game.StartGame();
        // Tables and sounds go in before the step that ends the constructor, so that code running
        // in that frame can find them.
        GameTables.Register(Game.Runtime.BuiltIns, RepoTables.Folder);
        var audio = Game.Runtime.Audio;
        for (var song = 1; song <= Songs; song++)
        {
            audio.Register(new AudioItem("music" + song, Silence(), category: AudioCategories.Music));
        }

        audio.Register(new AudioItem(AudioManager.IdOf(AudioName.BGM), Silence(), category: AudioCategories.Music));
        Host.Step(Frame);
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public LevelSource Source { get; } = new();

    public static GameMainManager Records => GameMainManager.Instance;

    public static PanelController Panels => PanelController.Instance;

    public static string? Music => AudioManager.Instance.GetCurrentMusic();

    /// <summary>Runs until the screen is built and the loading overlay has gone.</summary>
    public T WaitFor<T>()
        where T : PanelBase
    {
        // Both halves are needed, because a screen can already exist while the loading overlay
        // still covers it. The type pattern also fails on null, so the wait goes on until the
        // screen is there.
        Host.RunUntil(() => Panels.GetPanel(typeof(T).Name) is T && !Panels.IsOpenPanel(nameof(LoadingPanel)), 2_000, typeof(T).Name + " to open", Frame);
        return (T)Panels.GetPanel(typeof(T).Name)!;
    }

    /// <summary>Runs until the screen has closed and is gone.</summary>
    public void WaitClosed<T>()
        where T : PanelBase =>
        Host.RunUntil(() => !Panels.IsOpenPanel(typeof(T).Name), 2_000, typeof(T).Name + " to close", Frame);

    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Clicks the button as a player would: only while it is on screen.</summary>
    public static void Tap(Button? button)
    {
        Assert.NotNull(button);
        // ActiveInHierarchy takes the parents into account, so a button inside a switched-off node
        // fails as well.
        Assert.True(button.Node.ActiveInHierarchy, $"{button.Node.Name} is not on screen");
        button.OnPointerClick(new PointerEventData());
    }

    /// <summary>
    /// A path with no node, or a node without a Button, gives null, which the other overload
    /// reports as a failed assertion.
    /// </summary>
    public static void Tap(PanelBase panel, string path) => Tap(panel.panelTransform.Find(path)?.GetComponent<Button>());

    /// <summary>Clicks a list row itself.</summary>
    public static void TapRow(Component row) => Tap(row.Node.GetComponent<Button>());

    /// <summary>
    /// Null counts as not shown. Only the node's own switch is read, so a node that is on beneath a
    /// switched-off parent still counts as shown, which is looser than the check in Tap.
    /// </summary>
    public static bool Shown(Node? node) => node is { ActiveSelf: true };

    public static bool Shown(Component? widget) => widget is { Node.ActiveSelf: true };

    public void Dispose()
    {
        Game.Dispose();
    }

    // ---------------------------------------------------------------- layouts

    private static void AddLayouts(Dictionary<string, ILayout> layouts)
    {
        // The level's layouts go in first, so an entry below wins if both use the same path.
        LevelTestBed.AddLevelLayouts(layouts);
        layouts[LoadingPanel.LayoutPath] = CodeLayout.LoadingOverlay();
        layouts[ChooseMusicPanel.LayoutPath] = new CodeLayout(nameof(ChooseMusicPanel), fill: FillSongScreen);
        layouts[ChooseRolePanel.LayoutPath] = new CodeLayout(nameof(ChooseRolePanel), fill: FillRoleScreen);
        layouts[MainPanel.LayoutPath] = new CodeLayout(nameof(MainPanel), fill: FillMainScreen);
        // The rank and settings screens get a name and no fill, which is enough to see them open
        // or close.
        layouts[RankPanel.LayoutPath] = new CodeLayout(nameof(RankPanel));
        layouts[SetPanel.LayoutPath] = new CodeLayout(nameof(SetPanel));
        layouts[AssetPath.ChooseMusicItem] = new RowLayout("ChooseMusicItem", new Vector2(800, 170), FillSongRow);
        layouts[AssetPath.ChooseRoleItem] = new RowLayout("ChooseRoleItem", new Vector2(200, 240), FillRoleRow);
    }

    private static Node Child(Node parent, string name, Vector3? at = null)
    {
        var node = new Node(name, parent);
        node.LocalPosition = at ?? Vector3.Zero;
        return node;
    }

    private static T Add<T>(Node parent, string name)
        where T : Component, new() => Child(parent, name).AddComponent<T>();

    /// <summary>
    /// Builds the scroll nesting, for example chooseMusicNode/chooseMusicView/Viewport/Content, and
    /// returns the innermost node. It starts 800 wide with no height, as it holds no rows yet.
    /// </summary>
    private static Node Content(Node list, string view)
    {
        var content = Child(Child(Child(list, view), "Viewport"), "Content");
        content.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 0);
        return content;
    }

    private static void FillSongScreen(Node root)
    {
        root.AddComponent<Animator>();
        var bg = Child(root, "bg");
        var des = Child(bg, "desNode");
        Add<Button>(des, "okBtn");
        Add<Text>(des, "musicName");
        Add<Button>(bg, "setBtn");
        Content(Child(bg, "chooseMusicNode", MusicNodeAt), "chooseMusicView");

        // In song mode the strip waits a slide's length left of where it shows.
        Content(Child(bg, "chooseRoleNode", RoleNodeAt - new Vector3(ChooseMusicPanel.SlideDistance, 0, 0)), "chooseRoleView");
        Child(bg, "pos1", Pos1);
        Child(bg, "pos2", Pos2);
        Child(bg, "pos3", Pos3);
        Child(bg, "pos4", Pos4);
        Child(bg, "musicNodePos", MusicNodeAt);
        Child(bg, "musicRolePos", MusicRoleAt);
        Child(bg, "roleNodePos", RoleNodeAt);
        Child(bg, "roleRolePos", RoleRoleAt);
        Child(bg, "attackNode");
        // Scaling x by -1 mirrors the figure; the role screen leaves it unmirrored.
        Figure(bg).LocalScale = new Vector3(-1, 1, 1);
        // Figure leaves its node at the origin, so it is moved here to where it rests in song
        // mode.
        bg.Find("Role")!.LocalPosition = MusicRoleAt;
    }

    private static void FillRoleScreen(Node root)
    {
        root.AddComponent<Animator>();
        var bg = Child(root, "bg");
        var des = Child(bg, "desNode");
        Add<Button>(des, "okBtn");
        Add<Button>(des, "videoBtn");
        // Unlike the song screen, this one has a single list and no mode markers, so nothing
        // starts offset for a slide.
        Content(Child(bg, "chooseMusicNode"), "chooseMusicView");
        Child(bg, "pos1", Pos3);
        Child(bg, "pos2", Pos4);
        Child(bg, "attackNode");
        Figure(bg);
    }

    private static void FillMainScreen(Node root)
    {
        var bg = Child(root, "bg");
        foreach (var button in new[] { "changeRoleBtn", "changeMusicBtn", "startBtn", "rankBtn", "setBtn" })
        {
            Add<Button>(bg, button);
        }

        var music = Child(bg, "musicNode");
        Add<Text>(music, "musicName");
        Add<Text>(music, "maxScore");
    }

    /// <summary>The figure, built switched off as layouts are, so that it wakes dressed with its fields set.</summary>
    private static Node Figure(Node bg)
    {
        var node = Child(bg, "Role");
        node.SetActive(false);
        foreach (var part in LevelTestBed.FigureParts)
        {
            Add<Image>(node, part);
        }

        var figure = node.AddComponent<Role>();
        figure.anim = node.AddComponent<Animator>();
        // The attack, error and return states are named by the song screen's own constants, so a
        // rename there carries over. Idle loops and is the starting state; each of the others
        // lasts 0.3 seconds, which is 27 frames at 90 a second.
        figure.anim.Controller = AnimatorController.FromClips(
            new AnimationClip(LevelTestBed.FigureIdle, 1f) { Loop = true },
            new AnimationClip(ChooseMusicPanel.AttackState, 0.3f),
            new AnimationClip(ChooseMusicPanel.ErrorAttackState, 0.3f),
            new AnimationClip(ChooseMusicPanel.ReturnState, 0.3f)).StartingIn(LevelTestBed.FigureIdle);
        node.SetActive(true);
        return node;
    }

    private static void FillSongRow(Node root)
    {
        var item = root.AddComponent<ChooseMusicItem>();
        item.starNode = Child(root, "starNode");
        for (var i = 0; i < Stars; i++)
        {
            // Gives star0/on to star4/on, all switched off, so a new row shows no stars until
            // something turns them on.
            Child(Child(item.starNode, "star" + i), "on").SetActive(false);
        }

        item.chooseDi = Child(root, "chooseDi");
        item.selectedNode = Child(root, "selectedNode");
        item.musicName = Add<Text>(root, "musicName");
        item.maxScore = Add<Text>(root, "maxScore");
        // This button is separate from the one RowLayout puts on the root, which is the one TapRow
        // clicks.
        item.selectBtn = Add<Button>(root, "selectBtn");
        item.videoBtn = Add<Button>(root, "videoBtn");
    }

    private static void FillRoleRow(Node root)
    {
        var item = root.AddComponent<ChooseRoleItem>();
        item.icon = Add<Image>(root, "icon");
        item.chooseDi = Child(root, "chooseDi");
        item.chooseNode = Child(root, "chooseNode");
        item.selectedNode = Child(root, "selectedNode");
        item.selectBtn = Add<Button>(root, "selectBtn");
        item.buyBtn = Add<Button>(root, "buyBtn");
        item.videoBtn = Add<Button>(root, "videoBtn");
    }

    /// <summary>
    /// Holds 8,000 × 30 = 240,000 zero samples. The one clip is shared by the songs and background
    /// music of every bed, so its contents must stay unchanged.
    /// </summary>
    private static readonly AudioClip s_silence = new("silence", 8_000, 1, new float[8_000 * 30]);

    private static AudioClip Silence() => s_silence;

    /// <summary>A list row: built switched off with its fields set, then woken, as layouts are; its root is the row's button.</summary>
    private sealed class RowLayout(string name, Vector2 size, Action<Node> fill) : ILayout
    {
        public string Name => name;

        public Node Instantiate(Node? parent)
        {
            var root = new Node(name, parent);
            root.SetActive(false);
            root.AddComponent<RectTransform>().SizeDelta = size;
            root.AddComponent<Button>();
            // The fill runs after the RectTransform and Button are on the root and before the row
            // is switched on, so it can rely on both and must set whatever the row needs on
            // waking.
            fill(root);
            root.SetActive(true);
            return root;
        }
    }
}
