using System.Globalization;
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Engine.Timing;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Sdk;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The level screen. It keeps its own clock, advanced by the frame delta while play runs, and spawns
/// every note of the chart so that it reaches the character at <see cref="musicPlayDelay"/> plus its
/// time in the song; the song is only started, paused and resumed, never read. Taps arrive as
/// events on the bus, from the touch area, the keys or anything else that broadcasts them.
/// </summary>
/// <remarks>
/// The rules live in plain classes: <see cref="LevelSchedule"/> says which note spawns when,
/// <see cref="LevelScore"/> keeps score, combo and judgements, and <see cref="LevelPhaseMachine"/>
/// holds the one <see cref="LevelPhase"/> play is in. This screen wires them to the scene, the clock,
/// the song, the effects and the texts. A halt freezes the clock, the notes and the song together,
/// so the countdown never eats into the song.
/// </remarks>
public sealed class GamePanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GamePanel.prefab";

    public const string CreatePosPath = "bg/ui/createPos";
    public const string ChaPath = "bg/ui/cha";
    public const string RoleNodePath = "bg/roleNode";
    public const string FlyNodePath = "bg/flyNode";
    public const string AttackNodePath = "bg/attackNode";
    public const string AttackTuPath = "bg/attackTu";
    public const string CountdownNodePath = "bg/countdownNode";
    public const string GuideNodePath = "guideNode";
    public const string OkBtnPath = "guideNode/okBtn";
    public const string ScoreNumPath = "bg/ui/scoreNode/scoreNum";
    public const string ComboNumPath = "bg/ui/scoreNode/comboNum";
    public const string BgPath = "bg";
    public const string StopBtnPath = "bg/ui/stopBtn";

    /// <summary>The hit-error bar under the score; a layout without it plays without one.</summary>
    public const string HitErrorBarPath = "bg/ui/hitErrorBar";

    /// <summary>The figure's state for a tap that grades a regular note.</summary>
    public const string AttackState = "attack";

    /// <summary>The figure's state for a tap that grades nothing, or a forbidden note.</summary>
    public const string ErrorAttackState = "errorAttack";

    /// <summary>The figure's state when the pointer is lifted, and when play is about to go on.</summary>
    public const string ReturnState = "return";

    /// <summary>The guide shows on the level screens built while the play count is at most this.</summary>
    public const int GuidePlays = 3;

    /// <summary>Points per grade level and combo step.</summary>
    public const int PointsPerLevel = LevelScore.PointsPerLevel;

    /// <summary>How long after a forbidden tap the fail screen opens.</summary>
    public const float FailPanelDelay = 0.2f;

    /// <summary>How long the background stays red after a tap that grades nothing.</summary>
    public const float ErrorFlashSeconds = 0.1f;

    /// <summary>The background's own colour, back after the flash.</summary>
    public const string BackgroundHtml = "#FFD952";

    /// <summary>The analytics label of the pause button.</summary>
    public const string PauseLabel = "暂停";

    public Node createPos = null!;
    public Node cha = null!;
    public Node roleNode = null!;
    public Node flyNode = null!;
    public Node attackNode = null!;
    public Node attacktu = null!;
    public Node countdownNode = null!;
    public Node guideNode = null!;
    public Text scoreNum = null!;
    public Text comboNum = null!;
    public Image bgImg = null!;

    /// <summary>The character figure's animator.</summary>
    public Animator? role;

    /// <summary>The chart player on the layout root: kept silent, it follows the song for whoever listens to its events.</summary>
    public ChartPlayer simpleMusic = null!;

    /// <summary>Live notes, in spawn order: the order taps ask them in.</summary>
    public List<AttackItem> attackList = [];

    /// <summary>Seconds from the start of the level clock to the song's first sample.</summary>
    public float musicPlayDelay = 2f;

    public float moveRate = NoteSpeed.StepSeconds;
    public float moveSpeed = NoteSpeed.StepDistance;

    /// <summary>The level clock, in seconds.</summary>
    public float startGameTime;

    private double _levelClock;

    public Button stopBtn = null!;
    public Button okBtn = null!;

    /// <summary>The hit-error bar, when the layout has one.</summary>
    public HitErrorBar? hitErrorBar;

    private readonly LevelSchedule _schedule = new();
    private readonly LevelScore _score = new();
    private readonly LevelPhaseMachine _phase = new();

    // The notes falling due in a frame, reused so that spawning makes no garbage.
    private readonly List<AttackItemData> _due = [];

    /// <summary>How far the level's clock ran from the song as heard, frame by frame while play ran.</summary>
    public readonly ClockDriftMeter clockDrift = new(AudioManager.Instance.HeardMusicTime);

    private static readonly Color s_background = HtmlColor.TryParse(BackgroundHtml, out var color) ? color : Color.White;

    // Handlers made once, so that the same delegates go to the bus and the timers and can be taken off again.
    private Action<Node> _onAttackItemMiss = null!;
    private Action<Node> _onRecycleAttackItem = null!;
    private Action _onGamePointerDown = null!;
    private Action _onGamePointerUp = null!;
    private Action _onGameStart = null!;
    private Action _onRevive = null!;
    private Action _onVolumeChange = null!;
    private Action _onStartGame = null!;
    private Action _chartPlayerDue = null!;
    private Action _songDue = null!;
    private Action _openFailPanel = null!;
    private Action _endErrorFlash = null!;
    private Action<bool> _onHitErrorBarChoice = null!;
    private LevelTiming _timing = null!;
    private HitErrorBarChoice? _barChoice;

    private string _musicId = "";

    /// <summary>Scheduled notes not yet spawned, in chart order.</summary>
    public List<AttackItemData> attackDataList => _schedule.Pending;

    /// <summary>The whole schedule as built, spawned notes included: what a player that plays by itself reads.</summary>
    public List<AttackItemData> chartNotes => _schedule.Notes;

    public int score
    {
        get => _score.Score;
        set => _score.Score = value;
    }

    public int combo
    {
        get => _score.Combo;
        set => _score.Combo = value;
    }

    /// <summary>Regular notes graded at each level 1 to 4; index 0 counts regular notes that passed unhit.</summary>
    public int[] gradeCounts => _score.GradeCounts;

    /// <summary>Taps that graded nothing.</summary>
    public int emptyTapCount => _score.EmptyTaps;

    /// <summary>Forbidden notes tapped: every one ended the run at that moment.</summary>
    public int failCount => _phase.Fails;

    /// <summary>Times play went on after a fail.</summary>
    public int reviveCount => _phase.Revives;

    /// <summary>Where play is in its course; the flags below are views of it.</summary>
    public LevelPhase Phase => _phase.Current;

    /// <summary>The clock runs, notes spawn and taps count.</summary>
    public bool isStartGame => _phase.IsRunning;

    /// <summary>The last note has left and the result screen was asked for.</summary>
    public bool hasEnded => _phase.HasEnded;

    public int PerfectCount => gradeCounts[HitWindows.Perfect];

    public int GreatCount => gradeCounts[HitWindows.Great];

    public int GoodCount => gradeCounts[HitWindows.Good];

    public int OkCount => gradeCounts[HitWindows.Ok];

    /// <summary>Regular notes that passed the character unhit.</summary>
    public int MissCount => _score.Misses;

    /// <summary>Play is stopped by a fail or the pause button and waits for a revive, or for the countdown after it.</summary>
    public bool IsHalted => _phase.IsHalted;

    /// <summary>The guide is up and the level waits for its button.</summary>
    public bool IsGuideShown => _phase.Current == LevelPhase.Guide;

    /// <summary>The pause button is on screen and play runs, so pressing it would pause.</summary>
    public bool CanPause => _phase.IsRunning && stopBtn.Node.ActiveInHierarchy;

    /// <summary>The open level screen, or null.</summary>
    public static GamePanel? Find() => PanelController.Instance.GetPanel(nameof(GamePanel)) as GamePanel;

    // ---------------------------------------------------------------- building

    protected override void Awake()
    {
        _onAttackItemMiss = OnAttackItemMiss;
        _onRecycleAttackItem = OnRecycleAttackItem;
        _onGamePointerDown = OnGamePointerDown;
        _onGamePointerUp = OnGamePointerUp;
        _onGameStart = OnGameStart;
        _onRevive = OnRevive;
        _onVolumeChange = OnVolumeChange;
        _onStartGame = OnStartGame;
        _chartPlayerDue = OnChartPlayerDue;
        _songDue = OnSongDue;
        _openFailPanel = OpenFailPanel;
        _endErrorFlash = EndErrorFlash;
        _onHitErrorBarChoice = ShowHitErrorBar;

        EventCenter.AddListener(GameEvent.OnAttackItemMiss, _onAttackItemMiss);
        EventCenter.AddListener(GameEvent.OnRecycleAttackItem, _onRecycleAttackItem);
        EventCenter.AddListener(GameEvent.OnGamePointerDown, _onGamePointerDown);
        EventCenter.AddListener(GameEvent.OnGamePointerUp, _onGamePointerUp);
        EventCenter.AddListener(GameEvent.OnGameStart, _onGameStart);
        EventCenter.AddListener(GameEvent.OnRevive, _onRevive);
        EventCenter.AddListener(GameEvent.OnVolumeChange, _onVolumeChange);
        EventCenter.AddListener(GameEvent.OnStartGame, _onStartGame);

        // The menus leave their garbage behind, songs they previewed among it, and the level itself
        // allocates next to nothing, so nothing would collect it until the level is over. Collected
        // in the background, it costs the level no more than a couple of short pauses.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(GameEvent.OnAttackItemMiss, _onAttackItemMiss);
        EventCenter.RemoveListener(GameEvent.OnRecycleAttackItem, _onRecycleAttackItem);
        EventCenter.RemoveListener(GameEvent.OnGamePointerDown, _onGamePointerDown);
        EventCenter.RemoveListener(GameEvent.OnGamePointerUp, _onGamePointerUp);
        EventCenter.RemoveListener(GameEvent.OnGameStart, _onGameStart);
        EventCenter.RemoveListener(GameEvent.OnRevive, _onRevive);
        EventCenter.RemoveListener(GameEvent.OnVolumeChange, _onVolumeChange);
        EventCenter.RemoveListener(GameEvent.OnStartGame, _onStartGame);
        _barChoice?.Changed -= _onHitErrorBarChoice;
        Log.Info(clockDrift.Summary());
    }

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        isLoading = true;
    }

    public override void Inited()
    {
        base.Inited();
        var root = panelTransform;
        createPos = Need(root, CreatePosPath);
        cha = Need(root, ChaPath);
        roleNode = Need(root, RoleNodePath);
        flyNode = Need(root, FlyNodePath);
        attackNode = Need(root, AttackNodePath);
        attacktu = Need(root, AttackTuPath);
        countdownNode = Need(root, CountdownNodePath);
        guideNode = Need(root, GuideNodePath);
        scoreNum = Need<Text>(root, ScoreNumPath);
        comboNum = Need<Text>(root, ComboNumPath);
        bgImg = Need<Image>(root, BgPath);
        stopBtn = Need<Button>(root, StopBtnPath);
        okBtn = Need<Button>(root, OkBtnPath);
        hitErrorBar = root.Find(HitErrorBarPath)?.GetComponent<HitErrorBar>();
        _timing = LevelTiming.Current;
        _barChoice = HitErrorBarChoice.Current;
        _barChoice.Changed += _onHitErrorBarChoice;
        stopBtn.Clicked += OnStopBtnClick;
        okBtn.Clicked += OnOkBtnClick;

        var keys = root.GetComponent<LevelKeys>() ?? root.AddComponent<LevelKeys>();
        keys.level = this;
        _phase.Built();
        InitUI();
    }

    /// <summary>Counts the play, builds the figure, readies the chart and shows a zero score.</summary>
    public void InitUI()
    {
        var records = GameMainManager.Instance;
        records.IsFirstPlay = 0;
        records.failNum = 0;
        records.startTime = WallClock.LocalNow;
        records.PlayNum = 1;

        attackList = [];

        var figure = Loader.Instantiate(AssetPath.Player, roleNode);
        role = figure?.GetComponent<Animator>() ?? figure?.GetComponent<Role>()?.anim;

        var songId = records.ChooseMusicId;
        _musicId = "music" + songId.ToString(CultureInfo.InvariantCulture);
        simpleMusic = panelTransform.GetComponent<ChartPlayer>() ?? panelTransform.AddComponent<ChartPlayer>();
        simpleMusic.Chart = Loader.LoadAsset<Chart>(AssetPath.GetMusicPath(songId));
        simpleMusic.TrackId = Chart.MusicTrackId(songId);
        simpleMusic.StartPosition = 0;

        stopBtn.Node.SetActive(false);

        // Taps are timed by the same distance the judge grades, at the speed the notes travel.
        var windows = GradeWindows.ForSpeed(moveSpeed / moveRate);
        _timing.Reset(windows);
        hitErrorBar?.Show(windows);
        ShowHitErrorBar(_barChoice!.Shown);
        UpdateScore(0);
        OnVolumeChange();
    }

    /// <summary>The chart player only keeps time; what the player hears is the song started through the audio facade.</summary>
    public void OnVolumeChange()
    {
        // A volume change can come while the level is still being built behind its overlay.
        if (simpleMusic is not null)
        {
            simpleMusic.Volume = 0f;
        }
    }

    // ---------------------------------------------------------------- starting

    /// <summary>The loading overlay has gone: on the first plays the guide comes first, otherwise play starts.</summary>
    public void OnStartGame()
    {
        // The overlay may close in front of other screens while this one lives; play starts once.
        if (_phase.Current != LevelPhase.Ready)
        {
            return;
        }

        if (GameMainManager.Instance.PlayNum <= GuidePlays)
        {
            guideNode.SetActive(true);
            _phase.ShowGuide();
            return;
        }

        RunStartSequence();
    }

    public void OnOkBtnClick()
    {
        guideNode.SetActive(false);
        RunStartSequence();
    }

    private void RunStartSequence()
    {
        if (!_phase.CanBegin)
        {
            return;
        }

        var tools = Tools.Instance;
        tools.RepeatInterval(false, 1, musicPlayDelay, null, _chartPlayerDue);

        // A delay longer than the lead-in would start the song before the level does: it starts at
        // once instead, that far into the song, so it still lines up with the notes.
        var songDelay = musicPlayDelay - (GameMainManager.Instance.DelayTime / 1000f);
        InitAttactData();
        if (songDelay > 0f)
        {
            tools.RepeatInterval(false, 1, songDelay, null, _songDue);
        }
        else
        {
            StartSong(-songDelay);
        }
    }

    /// <summary>Turns every event of the song's track into a scheduled note and lets the clock run.</summary>
    public void InitAttactData()
    {
        var chart = simpleMusic.Chart;
        var track = chart?.GetTrack(simpleMusic.TrackId ?? "");
        if (chart is null || track is null)
        {
            Log.Error($"GamePanel: song {GameMainManager.Instance.ChooseMusicId} has no chart track \"{simpleMusic.TrackId}\"; the level has no notes.");
            _schedule.Clear();
        }
        else
        {
            var events = track.Events;
            var onsets = new ChartOnset[events.Count];
            for (var i = 0; i < onsets.Length; i++)
            {
                // Only a whole-number payload is a note to tap; anything else marks one to let pass.
                onsets[i] = new ChartOnset(events[i].StartSample, Forbidden: events[i].PayloadKind != ChartPayloadKind.Int);
            }

            var travel = TravelDistance() / (moveSpeed / moveRate);
            _schedule.Build(onsets, (float)chart.SampleRate, musicPlayDelay, travel);
        }

        BeginLevel();
    }

    /// <summary>The level starts: from here the clock runs and notes spawn.</summary>
    private void BeginLevel() => _phase.Begin();

    private void OnChartPlayerDue()
    {
        if (IsGone || _phase.HasEnded)
        {
            return;
        }

        if (simpleMusic.Chart is not null)
        {
            simpleMusic.Play();
            if (_phase.IsHalted)
            {
                simpleMusic.Pause();
            }
        }

        stopBtn.Node.SetActive(true);
    }

    private void OnSongDue() => StartSong(0f);

    private void StartSong(float startTime)
    {
        if (IsGone || _phase.HasEnded)
        {
            return;
        }

        var audio = AudioManager.Instance;
        clockDrift.Song = audio.PlayMusic(_musicId, 1f, 0f, startTime);

        // The timer fires on a frame, not on the song's sample: the mixer places it exactly.
        audio.SyncMusic(clockDrift.Song, SongSeconds());

        // A run that failed before the song was due must not hear it until the revive.
        if (_phase.IsHalted)
        {
            audio.PauseMusic(0);
        }
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        if (!_phase.IsRunning)
        {
            return;
        }

        // Summed in double and read out as the float the schedule compares with: adding a frame's
        // delta to a 32-bit total loses a little every frame, which over a two-minute song put the
        // notes a frame or two behind the music.
        _levelClock += Time.DeltaTime;
        startGameTime = (float)_levelClock;
        clockDrift.Sample(_levelClock - musicPlayDelay);

        // Every frame, so the mixer holds the song to this clock whatever the sound card does.
        AudioManager.Instance.SyncMusic(clockDrift.Song, SongSeconds());
        CreateAttackItem();
    }

    // Where the level's clock places the song; the player's delay setting starts it that much early.
    private double SongSeconds() => _levelClock - musicPlayDelay + (GameMainManager.Instance.DelayTime / 1000.0);

    /// <summary>Spawns every note that is due, then ends the level once nothing is scheduled and the note layer is empty.</summary>
    public void CreateAttackItem()
    {
        var distance = TravelDistance();
        var meetsForbidden = string.Equals(CommonManager.Instance.playerAB, "A", StringComparison.Ordinal);
        _schedule.TakeDue(startGameTime, meetsForbidden, _due);
        for (var i = 0; i < _due.Count; i++)
        {
            // A note falls due on the first frame past its spawn time; it starts as far along as
            // that late start put it, so it reaches the hit point on its moment in the song rather
            // than up to a frame after it (which graded a tap on the beat as early). One due before
            // the level began sets off from the spawn point at the level's start.
            Spawn(_due[i].type, distance, startGameTime - MathF.Max(_due[i].createTime, 0f));
        }

        if (_schedule.IsSpent && attackNode.ChildCount == 0)
        {
            EndLevel();
        }
    }

    private void Spawn(int type, float distance, float lateSeconds)
    {
        var records = GameMainManager.Instance;
        var node = type == AttackItemData.ForbiddenType ? records.GetNotAttackItem() : records.GetAttackItem();
        node.SetActive(true);
        node.SetParent(attackNode, worldPositionStays: true);
        node.Position = createPos.Position;
        node.LocalScale = Vector3.One;
        var item = node.GetComponent<AttackItem>()
            ?? throw new InvalidOperationException($"GamePanel: the note layout \"{node.Name}\" has no {nameof(AttackItem)}.");
        item.Init(distance, moveSpeed, moveRate);
        item.Advance(lateSeconds);
        attackList.Add(item);
    }

    /// <summary>The level ends: the clock stops for good and the result screen takes over.</summary>
    private void EndLevel()
    {
        _phase.End();
        var timing = _timing.Breakdown;
        Log.Info(FormattableString.Invariant($"GamePanel: {timing.Taps} taps timed, mean {timing.MeanMs:0.0} ms, spread {timing.SpreadMs:0.0} ms, accuracy {timing.Accuracy * 100:0.0}%."));
        GameMainManager.Instance.SetPlayerMusicScore(score);
        var panels = PanelController.Instance;
        panels.Close(nameof(GamePanel));
        panels.Open<EndRankPanel>(1);
    }

    /// <summary>Distance from the spawn point to the hit point, both children of one node, so their local positions share a space.</summary>
    private float TravelDistance() => Vector3.Distance(createPos.LocalPosition, cha.LocalPosition);

    // ---------------------------------------------------------------- taps

    /// <summary>A tap: the first live note that answers with a grade takes it.</summary>
    public void OnGamePointerDown()
    {
        if (!_phase.IsRunning)
        {
            return;
        }

        AttackItem? graded = null;
        var level = HitWindows.None;
        for (var i = 0; i < attackList.Count; i++)
        {
            level = attackList[i].OnAttack();
            if (level != HitWindows.None)
            {
                graded = attackList[i];
                break;
            }
        }

        if (graded is null)
        {
            _score.EmptyTap();
            ShowScore();
            ShowFlyWord(0, cha);
            PlayRole(ErrorAttackState);
            AudioManager.Instance.Play(AudioName.miss);
            OnShowErrorAnim();
            return;
        }

        if (graded.isnotAttack)
        {
            Fail();
            return;
        }

        PlayRole(AttackState);
        _score.Hit(level);
        var judgement = new TapJudgement(level, GradeWindows.ErrorMs(graded.DistanceToGo, graded.Speed));
        _timing.Tap(judgement, _score.Combo);
        hitErrorBar?.AddTick(judgement.ErrorMs);
        EventCenter.Broadcast(GameEvent.OnTapJudged, judgement);
        ShowFlyWord(level, cha);
        ShowScore();
        AudioManager.Instance.Play(AudioName.cut);
        OnShowCurrentAnim();
    }

    /// <summary>Adds the points of a hit at <paramref name="level"/> with the combo it made, and shows score and combo.</summary>
    public void UpdateScore(int level)
    {
        _score.AddPoints(level);
        ShowScore();
    }

    private void ShowScore()
    {
        // Every hit rewrites both; formatted in place, they make no garbage.
        Span<char> digits = stackalloc char[16];
        _score.Score.TryFormat(digits, out var length, provider: CultureInfo.InvariantCulture);
        scoreNum.SetContent(digits[..length]);
        _score.Combo.TryFormat(digits, out length, provider: CultureInfo.InvariantCulture);
        digits[length++] = 'x';
        comboNum.SetContent(digits[..length]);
    }

    public void OnGamePointerUp()
    {
        if (_phase.IsRunning)
        {
            PlayRole(ReturnState);
        }
    }

    private void Fail()
    {
        _phase.Fail();
        PlayRole(ErrorAttackState);
        Halt();
        GameMainManager.Instance.SetPlayerMusicScore(score);
        AudioManager.Instance.Play(AudioName.miss);
        Tools.Instance.RepeatInterval(false, 1, FailPanelDelay, null, _openFailPanel);
    }

    private void OpenFailPanel()
    {
        if (!IsGone)
        {
            PanelController.Instance.Open<GameFailPanel>();
        }
    }

    /// <summary>Stops the notes, the chart player and the song where they are; the clock stopped with the phase.</summary>
    private void Halt()
    {
        for (var i = 0; i < attackList.Count; i++)
        {
            attackList[i].isNeedMove = false;
        }

        simpleMusic.Pause();
        AudioManager.Instance.PauseMusic(0);
    }

    public void OnAttackItemMiss(Node node)
    {
        _score.Miss();
        _timing.Miss();
        ShowScore();
        ShowFlyWord(0, node);
        RemoveLive(node);
        AudioManager.Instance.Play(AudioName.miss);
    }

    public void OnRecycleAttackItem(Node node) => RemoveLive(node);

    private void RemoveLive(Node node)
    {
        for (var i = 0; i < attackList.Count; i++)
        {
            if (ReferenceEquals(attackList[i].Node, node))
            {
                attackList.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Throws the word of <paramref name="level"/> up from where <paramref name="node"/> is, bigger for a bigger combo.</summary>
    public void ShowFlyWord(int level, Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var word = GameMainManager.Instance.GetFlyWordsObj();
        word.GetComponent<FlyWorld>()?.Init(level, combo);
        word.SetActive(true);
        word.SetParent(flyNode, worldPositionStays: true);
        word.LocalScale = new Vector3(1f + (combo * 0.01f));
        word.Position = node.Position;
    }

    /// <summary>A shape bursts behind the character.</summary>
    public void OnShowCurrentAnim()
    {
        var shape = GameMainManager.Instance.GetFlyPicObj();
        shape.SetActive(true);
        shape.SetParent(attacktu, worldPositionStays: true);
        shape.LocalScale = Vector3.Zero;
        shape.LocalEulerAngles = Vector3.Zero;
        shape.LocalPosition = Vector3.Zero;
        shape.GetComponent<AttackTu>()?.StartAnim();
    }

    /// <summary>The background flashes red.</summary>
    public void OnShowErrorAnim()
    {
        bgImg.Color = Color.Red;
        Tools.Instance.RepeatInterval(false, 1, ErrorFlashSeconds, null, _endErrorFlash);
    }

    private void EndErrorFlash()
    {
        if (!IsGone)
        {
            bgImg.Color = s_background;
        }
    }

    // ---------------------------------------------------------------- halt and revive

    /// <summary>The pause button: halts play and opens the pause screen.</summary>
    public void OnStopBtnClick()
    {
        // During a halt or the countdown there is nothing to pause, and a second pause screen
        // would be left open while the countdown lets play go on behind it.
        if (!_phase.IsRunning)
        {
            return;
        }

        AudioManager.Instance.Play(AudioName.button);
        _phase.Pause();
        Halt();
        PanelController.Instance.Open<GameStopPanel>();
        AnalyticsController.GameBtnClickEvent(PauseLabel);
    }

    /// <summary>Play may go on: the figure gets ready and the countdown runs.</summary>
    public void OnRevive()
    {
        if (!_phase.IsHalted)
        {
            return;
        }

        _phase.Revive();
        PlayRole(ReturnState);
        countdownNode.SetActive(true);

        // A shown animator carries on where it was hidden, so the countdown is started over.
        countdownNode.GetComponent<Animator>()?.Rebind();
    }

    /// <summary>The countdown has ended: the clock, the notes, the chart player and the song go on from where they stopped.</summary>
    public void OnGameStart()
    {
        if (!_phase.IsHalted)
        {
            return;
        }

        countdownNode.SetActive(false);
        _phase.Resume();
        for (var i = 0; i < attackList.Count; i++)
        {
            // A note hit just before the halt is playing out and stays where it was hit.
            if (!attackList[i].isAttack)
            {
                attackList[i].isNeedMove = true;
            }
        }

        simpleMusic.Resume();
        AudioManager.Instance.UnpauseMusic(0);
    }

    // ---------------------------------------------------------------- helpers

    private void ShowHitErrorBar(bool shown) => hitErrorBar?.Node.SetActive(shown);

    private void PlayRole(string state) => role?.Play(state, 0, 0f);

    private bool IsGone => IsDestroying || IsDestroyed;

    private static Node Need(Node root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"GamePanel: the layout has no \"{path}\".");

    private static T Need<T>(Node root, string path)
        where T : Component =>
        Need(root, path).GetComponent<T>() ?? throw new InvalidOperationException($"GamePanel: \"{path}\" has no {typeof(T).Name}.");
}
