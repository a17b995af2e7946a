using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Testing;

/// <summary>
/// The started game with the real tables and a fresh save, whose screen layouts are built in code
/// with exactly the node paths the screens look up. Every song has a chart of ten regular notes.
/// </summary>
public sealed class ScreensTestBed : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int Songs = 12;

    private const string Probe = "probe";
    private readonly double _origin;

    public ScreensTestBed()
    {
        Game = new GameTestHost();
        Game.StartGame();
        RepoTerms.Speak(Game.Runtime);
        GameTables.Register(Game.Runtime.BuiltIns, RepoTables.Folder);
        Loader.Source = Source;
        for (var song = 1; song <= Songs; song++)
        {
            SetChart(song, 10);
        }

        Source.Layouts[AssetPath.RankItem] = new RankItemLayout();
        Source.Layouts[EndRankPanel.LayoutPath] = new CodeLayout(nameof(EndRankPanel), fill: root => FillBoardScreen(root, withTitle: false));
        Source.Layouts[RankPanel.LayoutPath] = new CodeLayout(nameof(RankPanel), fill: root => FillBoardScreen(root, withTitle: true));
        Source.Layouts[GameStopPanel.LayoutPath] = new CodeLayout(nameof(GameStopPanel), fill: FillPauseScreen);
        Source.Layouts[GameFailPanel.LayoutPath] = new CodeLayout(nameof(GameFailPanel), fill: FillFailScreen);
        LevelTestBed.AddLevelLayouts(Source.Layouts);
        Source.Layouts[LoadingPanel.LayoutPath] = CodeLayout.LoadingOverlay();
        Source.Layouts[ChooseMusicPanel.LayoutPath] = new CodeLayout(nameof(ChooseMusicPanel));
        for (var role = 1; role <= 6; role++)
        {
            Source.Assets[GameFailPanel.GetRoleFailIcon(role)] = Sprite.Whole("roleFail" + role, new Texture("roleFail" + role, 4, 4, ReadOnlyMemory<byte>.Empty));
        }

        Game.Runtime.Audio.Register(new AudioItem(Probe, Silence()));
        Host.Step(Frame);

        // Start-up opens the song list behind the loading overlay; the screens under test come after it.
        Host.RunUntil(() => Panels.IsOpenPanel(nameof(ChooseMusicPanel)) && !Panels.IsOpenPanel(nameof(LoadingPanel)), 1_000, "the start-up screen to settle", Frame);
        Panels.Close(nameof(ChooseMusicPanel));
        Host.RunUntil(() => !Panels.IsOpenPanel(nameof(ChooseMusicPanel)), 1_000, "the start-up screen to close", Frame);
        Host.Step(Frame);
        Game.Runtime.Audio.StopMusic();

        // Tests read times from here on as if the game had just started.
        _origin = Host.Runtime.Clock.Time - Frame;
        EventCenter.AddListener(GameEvent.OnRevive, () => Revives++);
        EventCenter.AddListener(GameEvent.OnVolumeChange, () => VolumeChanges++);
    }

    public GameTestHost Game { get; }

    public Engine.HeadlessHost Host => Game.Host;

    public MemoryLoaderSource Source { get; } = new();

    public static GameMainManager Records => GameMainManager.Instance;

    public static PanelController Panels => PanelController.Instance;

    public int Revives { get; private set; }

    public int VolumeChanges { get; private set; }

    /// <summary>Scaled game time since the bed was ready.</summary>
    public double Now => Host.Runtime.Clock.Time - _origin;

    public void SetChart(int songId, int regular)
    {
        var events = new List<ChartEvent>();
        for (var i = 0; i < regular; i++)
        {
            events.Add(new ChartEvent(48_000L * (i + 1), ChartPayload.FromInt(0)));
        }

        Source.Assets[AssetPath.GetMusicPath(songId)] = new Chart(48_000, [new ChartTrack(Chart.MusicTrackId(songId), events)]);
    }

    /// <summary>Chooses a song and builds its board, as the song list does.</summary>
    public static void Choose(int songId)
    {
        Records.chooseMusicId = songId;
        Records.InitRankData();
    }

    /// <summary>Puts the player's row at <paramref name="index"/> of the chosen board with <paramref name="score"/>, keeping the board's order.</summary>
    public static void PlacePlayer(int index, int score)
    {
        var board = Records.GetRankData();
        var player = board.Find(r => r.IsPlayer)!;
        board.Remove(player);
        player.score = score;
        board.Insert(index, player);
    }

    /// <summary>Gives every opponent a score from <paramref name="top"/> down by <paramref name="step"/> per row, the player's row left out.</summary>
    public static void ScoreOpponents(int top, int step)
    {
        var score = top;
        foreach (var row in Records.GetRankData())
        {
            if (!row.IsPlayer)
            {
                row.score = score;
                score -= step;
            }
        }
    }

    /// <summary>Taps the button as a player would: only while it is on screen.</summary>
    public static void Tap(PanelBase panel, string path)
    {
        var button = panel.panelTransform.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {path}");
        if (button.Node.ActiveInHierarchy)
        {
            button.OnPointerClick(new PointerEventData());
        }
    }

    /// <summary>
    /// Whether a screen has been opened: the level and the song list are built behind the loading
    /// overlay, so until the overlay has done its work the overlay being up is what shows they were asked for.
    /// </summary>
    public static bool IsOpening(Type screen) =>
        Panels.IsOpenPanel(screen.Name) || ((screen == typeof(GamePanel) || screen == typeof(ChooseMusicPanel)) && Panels.IsOpenPanel(nameof(LoadingPanel)));

    /// <summary>Opens the level behind its loading overlay and waits until it is built.</summary>
    public void OpenLevel()
    {
        Panels.Open<GamePanel>();
        Host.RunUntil(() => Panels.IsOpenPanel(nameof(GamePanel)), 1_000, "the level to be built");
    }

    public void RunFor(double seconds)
    {
        var start = Now;
        while (Now - start < seconds - 1e-6)
        {
            Host.Step(Frame);
        }
    }

    /// <summary>Makes <paramref name="id"/> audible, so that its plays can be counted.</summary>
    public void RegisterSound(string id) => Game.Runtime.Audio.Register(new AudioItem(id, Silence()));

    /// <summary>
    /// A marker in the stream of sounds started: sound ids count up with every sound started, so the
    /// sounds started between two marks (of registered items) are the difference less one.
    /// </summary>
    public int Mark() => Game.Runtime.Audio.PlaySound(Probe).Id;

    public void Dispose()
    {
        Game.Dispose();
    }

    private static AudioClip Silence() => new("silence", 48_000, 1, new float[16]);

    private static Node Child(Node parent, string name, Vector2? size = null)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size ?? new Vector2(100, 40);
        return node;
    }

    private static T Add<T>(Node parent, string name)
        where T : Component, new() => Child(parent, name).AddComponent<T>();

    /// <summary>A 1500×1000 list whose content starts with one row, and the footer and buttons.</summary>
    private static void FillBoardScreen(Node root, bool withTitle)
    {
        var bg = Child(root, "bg", new Vector2(1600, 1200));
        var listNode = Child(bg, "rankView", new Vector2(1500, 1000));
        var viewport = Child(listNode, "viewport");
        var viewRect = viewport.GetComponent<RectTransform>()!;
        viewRect.StretchToParent();
        viewport.AddComponent<Image>();
        var content = Child(viewport, "content").GetComponent<RectTransform>()!;
        new RankItemLayout().Instantiate(content.Node);
        var list = listNode.AddComponent<ScrollRectSimpleEx>();
        list.Content = content;
        list.Viewport = viewRect;
        list.Inertia = false;

        // The screens' own placement is under test here, not the list's spring back past its ends.
        list.MovementType = ScrollMovementType.Unrestricted;
        var dixian = Child(Child(bg, "di"), "dixian");
        Add<Text>(dixian, "myRank");
        Add<Text>(dixian, "myScore");
        Add<Button>(bg, "closeBtn");
        if (withTitle)
        {
            Add<Text>(Child(bg.Find("di")!, "title"), "musicName");
        }
        else
        {
            Add<Button>(bg, "retryBtn");
        }
    }

    private static void FillPauseScreen(Node root)
    {
        root.AddComponent<Animator>().Controller = AnimatorController
            .FromClips(new AnimationClip("CommonWindowIdle", 1f) { Loop = true }, new AnimationClip(GameStopPanel.CloseState, 0.4f))
            .StartingIn("CommonWindowIdle");
        var bg = Child(root, "bg");
        Add<Slider>(Child(bg, "musicNode"), "Slider");
        var soundNode = Child(bg, "soundNode");
        Add<Image>(soundNode, "icon").Sprite = Mark("sound_on");
        var sound = Child(soundNode, "Image (1)");
        Add<Image>(sound, "off").Sprite = Mark("sound_off");
        Add<Image>(sound, "on").Sprite = Mark("sound_on");
        Add<Button>(sound, "rightBtn");
        Add<Button>(sound, "leftBtn");
        Add<Button>(bg, "okBtn");
        Add<Button>(bg, "returnBtn");
    }

    private static Sprite Mark(string name) => Sprite.Whole(name, new Texture(name, 4, 4, ReadOnlyMemory<byte>.Empty));

    private static void FillFailScreen(Node root)
    {
        var bg = Child(root, "bg");
        Add<Image>(bg, "icon");
        Add<Button>(bg, "closeBtn");
        Add<Button>(bg, "videoBtn");
    }

    /// <summary>A leaderboard row: 1500×80, hanging from the top of its parent, both looks and the marks.</summary>
    private sealed class RankItemLayout : ILayout
    {
        public string Name => "RankItem";

        public Node Instantiate(Node? parent)
        {
            var root = new Node(Name, parent);
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(1500, 80);
            var item = root.AddComponent<RankItem>();
            item.firstDi = Child(root, "firstDi");
            item.secondDi = Child(root, "secondDi");
            item.thirdDi = Child(root, "thirdDi");
            item.myDi = Child(root, "myDi");
            item.otherNode = Child(root, "otherNode");
            item.rankNum = Add<Text>(item.otherNode, "rankNum");
            item.playerName = Add<Text>(item.otherNode, "playerName");
            item.score = Add<Text>(item.otherNode, "score");
            item.myNode = Child(root, "myNode");
            item.myRankNum = Add<Text>(item.myNode, "myRankNum");
            item.myPlayerName = Add<Text>(item.myNode, "myPlayerName");
            item.myScore = Add<Text>(item.myNode, "myScore");
            item.newNode = Child(root, "newNode");
            item.newNode.SetActive(false);
            return root;
        }
    }
}
