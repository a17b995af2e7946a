using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Audio;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using ResourceFramework;

namespace Cadence.Testing;

/// <summary>
/// The started game with a level screen built in code: its layout has exactly the nodes the screen
/// looks up, the spawn point 900 units right of the hit point (so a note travels one second), a
/// countdown that ticks for three seconds, notes whose animators know their two states, and a
/// figure whose animator knows the level's three. Pictures are made on request, charts to order.
/// </summary>
public sealed class LevelTestBed : IDisposable
{
    public const float Frame = 1f / 90f;
    public const int SongId = 2;
    public const int SampleRate = 48_000;

    /// <summary>Distance from the spawn point to the hit point.</summary>
    public const float Travel = 900f;

    /// <summary>How long the code-built countdown runs before it lets play go on.</summary>
    public const float CountdownSeconds = 3f;

    public const string FigureIdle = "idle";
    public static readonly string[] FigureParts = ["head", "body"];
    private readonly float _travel;

    public LevelTestBed(string group = "A", int playNum = GamePanel.GuidePlays, int delayTime = 0, float travel = Travel, int seed = 1)
    {
        _travel = travel;
        Game = new GameTestHost(seed);
        Loader.Source = Source;
        AddLayouts(Source, travel);
        SetNotes();
        Game.StartGame();
        Cadence.Game.Frame.Tables.GameTables.Register(Game.Runtime.BuiltIns, RepoTables.Folder);
        Host.Step(Frame);

        CommonManager.Instance.playerAB = group;
        GameMainManager.Instance.playNum = playNum;
        GameMainManager.Instance.delayTime = delayTime;
        EventCenter.AddListener<PanelEventType, string>(PanelEventType.PanelClose, Closed.Add);
    }

    public GameTestHost Game { get; }

    /// <summary>Seconds a note takes from the spawn point to the hit point.</summary>
    public float TravelSeconds => _travel / 900f;

    public HeadlessHost Host => Game.Host;

    public LevelSource Source { get; } = new();

    /// <summary>Panels broadcast as closed, in order.</summary>
    public List<string> Closed { get; } = [];

    public GamePanel Level { get; private set; } = null!;

    public static PanelController Panels => PanelController.Instance;

    /// <summary>Gives the song a chart: one event per entry, at that many seconds into the song.</summary>
    public void SetNotes(params (double Seconds, bool Forbidden)[] notes)
    {
        var events = new List<ChartEvent>();
        foreach (var (seconds, forbidden) in notes)
        {
            var payload = forbidden ? ChartPayload.FromOther("forbidden") : ChartPayload.FromInt(1);
            events.Add(new ChartEvent((long)Math.Round(seconds * SampleRate), payload));
        }

        Source.Assets[AssetPath.GetMusicPath(SongId)] = new Chart(SampleRate, [new ChartTrack(Chart.MusicTrackId(SongId), events)]);
    }

    /// <summary>A chart of regular notes only.</summary>
    public void SetChart(params double[] seconds) => SetNotes([.. seconds.Select(s => (s, false))]);

    /// <summary>Registers the song as music: a quiet constant of <paramref name="seconds"/>, at a low rate to stay small.</summary>
    public void RegisterSong(float seconds)
    {
        const int rate = 8_000;
        var samples = new float[(int)(rate * seconds)];
        Array.Fill(samples, 0.01f);
        Game.Runtime.Audio.Register(new AudioItem("music" + SongId, new AudioClip("song", rate, 1, samples), category: AudioCategories.Music));
    }

    /// <summary>Opens the level as the song screen does and steps until the overlay has gone and the start sequence ran (or the guide came up).</summary>
    public GamePanel Open()
    {
        Level = Panels.Open<GamePanel>()!;
        Host.RunUntil(() => Level.isStartGame || Level.IsGuideShown || Level.hasEnded, what: "the level to start", delta: Frame);
        return Level;
    }

    /// <summary>Opens the level and runs on until its clock reads <paramref name="clock"/>.</summary>
    public GamePanel OpenAndRunTo(float clock)
    {
        Open();
        RunTo(clock);
        return Level;
    }

    /// <summary>Steps frames until the level clock reaches <paramref name="clock"/>.</summary>
    public void RunTo(float clock) =>
        Host.RunUntil(() => Level.startGameTime >= clock - 1e-4f, what: "the level clock to reach " + clock, delta: Frame);

    public void Tap()
    {
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
    }

    public static AttackItem Note(int index) => GamePanel.Find()!.attackList[index];

    public string FigureState => Level.role!.GetCurrentStateInfo(0).Name;

    public void Dispose()
    {
        Game.Dispose();
    }

    // ---------------------------------------------------------------- layouts

    /// <summary>
    /// Everything opening the level reads: the loading overlay it opens behind, the screens it opens
    /// over itself (bare), and the level's own layouts with the spawn point <paramref name="travel"/>
    /// units from the hit point.
    /// </summary>
    public static void AddLayouts(LevelSource source, float travel = Travel)
    {
        source.Layouts[LoadingPanel.LayoutPath] = CodeLayout.LoadingOverlay();
        foreach (var path in new[] { GameFailPanel.LayoutPath, GameStopPanel.LayoutPath, EndRankPanel.LayoutPath })
        {
            source.Layouts[path] = new CodeLayout(Path.GetFileNameWithoutExtension(path));
        }

        AddLevelLayouts(source.Layouts, travel);
    }

    /// <summary>The level screen, the figure, the notes and the feedback objects, built in code; for other screens' tests too.</summary>
    public static void AddLevelLayouts(Dictionary<string, ILayout> layouts, float travel = 1350f)
    {
        var source = new LevelSource();
        source.Layouts[GamePanel.LayoutPath] = new CodeLayout(nameof(GamePanel), fill: root => FillLevel(root, travel));
        source.Layouts[AssetPath.Player] = new CodeLayout("Role", withCanvasGroup: false, fill: FillFigure);
        source.Layouts[AssetPath.FlyWorld] = new CodeLayout("FlyWorld", withCanvasGroup: false, fill: root =>
        {
            root.AddComponent<Image>();
            root.AddComponent<FlyWorld>();
        });
        source.Layouts[AssetPath.AttackTu] = new CodeLayout("AttackTu", withCanvasGroup: false, fill: root =>
            root.AddComponent<AttackTu>().attackTu = root.AddComponent<Image>());
        for (var role = 1; role <= 6; role++)
        {
            source.Layouts[AssetPath.GetAttackItem(role)] = new CodeLayout("AttackItem", withCanvasGroup: false, fill: root => FillNote(root, forbidden: false));
            source.Layouts[AssetPath.GetNotAttackItem(role)] = new CodeLayout("AttackNotItem", withCanvasGroup: false, fill: root => FillNote(root, forbidden: true));
        }

        foreach (var (path, layout) in source.Layouts)
        {
            layouts[path] = layout;
        }
    }

    private static void FillLevel(Node root, float travel)
    {
        var bg = new Node("bg", root);
        bg.AddComponent<Image>().RectTransform.StretchToParent();
        var ui = new Node("ui", bg);
        new Node("createPos", ui).LocalPosition = new Vector3(travel, 0, 0);
        _ = new Node("cha", ui);
        var scoreNode = new Node("scoreNode", ui);
        new Node("scoreNum", scoreNode).AddComponent<Text>();
        new Node("comboNum", scoreNode).AddComponent<Text>();
        new Node("stopBtn", ui).AddComponent<Button>();
        var bar = new Node("hitErrorBar", ui);
        bar.AddComponent<RectTransform>().SizeDelta = new Vector2(640, 34);
        bar.AddComponent<HitErrorBar>();
        _ = new Node("roleNode", bg);
        _ = new Node("flyNode", bg);
        _ = new Node("attackNode", bg);
        _ = new Node("attackTu", bg);
        var touch = new Node("touch", bg);
        touch.AddComponent<Image>().RectTransform.StretchToParent();
        touch.AddComponent<GameClick>();

        var countdown = new Node("countdownNode", bg);
        countdown.AddComponent<GameFailPanelEvent>();
        var ticks = new AnimationClip("countdown", CountdownSeconds).Event(0f, "PlaySound").Event(1f, "PlaySound").Event(2f, "PlaySound").Event(CountdownSeconds, "CountDownEnd");
        countdown.AddComponent<Animator>().Controller = AnimatorController.FromClips(ticks).StartingIn(ticks.Name);
        countdown.SetActive(false);

        var guide = new Node("guideNode", root);
        new Node("okBtn", guide).AddComponent<Button>();
        guide.SetActive(false);
    }

    private static void FillFigure(Node root)
    {
        foreach (var part in FigureParts)
        {
            new Node(part, root).AddComponent<Image>();
        }

        var figure = root.AddComponent<Role>();

        figure.anim = root.AddComponent<Animator>();
        figure.anim.Controller = AnimatorController.FromClips(
            new AnimationClip(FigureIdle, 1f) { Loop = true },
            new AnimationClip(GamePanel.AttackState, 0.3f),
            new AnimationClip(GamePanel.ErrorAttackState, 0.3f),
            new AnimationClip(GamePanel.ReturnState, 0.3f)).StartingIn(FigureIdle);
    }

    private static void FillNote(Node root, bool forbidden)
    {
        var note = root.AddComponent<AttackItem>();
        note.isnotAttack = forbidden;
        note.anim = root.AddComponent<Animator>();
        note.anim.Controller = AnimatorController.FromClips(
            new AnimationClip(AttackItem.IdleState, 1f) { Loop = true },
            new AnimationClip(AttackItem.AttackState, 0.5f)).StartingIn(AttackItem.IdleState);
        note.attackEffect = new Node("effect", root);
        note.attackEffect.SetActive(false);
    }
}

/// <summary>Layouts and assets by path, in memory; any picture asked for is made on the spot and kept, named after its path.</summary>
public sealed class LevelSource : ILoaderSource
{
    private static readonly Texture s_texture = new("picture", 64, 32, ReadOnlyMemory<byte>.Empty);

    public Dictionary<string, ILayout> Layouts { get; } = [];

    public Dictionary<string, object> Assets { get; } = [];

    public ILayout? LoadLayout(string path) => Layouts.GetValueOrDefault(path);

    public object? LoadAsset(string path, Type type)
    {
        if (!Assets.TryGetValue(path, out var asset) && type == typeof(Sprite))
        {
            asset = Sprite.Whole(path, s_texture);
            Assets[path] = asset;
        }

        return asset;
    }
}
