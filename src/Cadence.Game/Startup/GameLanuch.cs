using System.Collections;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Startup;

/// <summary>Which side of the reference resolution the UI keeps on a phone-shaped screen.</summary>
public enum MatchMode
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The start-up behaviour. When created it switches multi-touch off, fits the UI scalers to the
/// device, registers the three start-up listeners and sets the frame rate; on its first frame it
/// broadcasts <see cref="FrameEventType.FrameWorkInit"/>. Afterwards it reports primary pointer
/// presses and focus changes on the event bus, and writes the save file when focus is lost and when
/// the game quits.
/// </summary>
public sealed class GameLanuch : Component
{
    public const int FrameRate = 90;

    public MatchMode matchMode = MatchMode.Horizontal;

    public bool IsPad = true;

    /// <summary>Read by the asset loader: load from source folders instead of bundles.</summary>
    public bool IsEditorLoadAsset
    {
        get => Assets.Loader.IsEditorLoadAsset;
        set => Assets.Loader.IsEditorLoadAsset = value;
    }

    /// <summary>Real seconds since start-up at the last focus loss.</summary>
    public float beforeTime;

    /// <summary>Length of the last absence, in seconds.</summary>
    public float exitTime;

    /// <summary>The running game's start-up behaviour; none when the game has none (a test, a tool).</summary>
    public static GameLanuch? Instance =>
        Engine.Scenes.Runtime.HasCurrent && GameContext.Current.TryGet<Slot>(out var slot) && slot.Held is { IsDestroyed: false } held ? held : null;

    protected override void Awake()
    {
        GameContext.For(Node.Scene.Runtime).Get<Slot>().Held = this;
        GameInput.MultiTouchEnabled = false;
        AdaptToTablet();
        EventCenter.AddListener(FrameEventType.FrameWorkInit, CommonManager.Instance.Init);
        AnalyticsController.Facts = new GameplayAnalyticsFacts();
        EventCenter.AddListener(FrameEventType.FrameWorkInit, PanelController.Instance.Init);
        EventCenter.AddListener(FrameEventType.FrameWorkInit, GameStart);
        Application.TargetFrameRate = FrameRate;
        Log.Info($"Start-up: GameLanuch created ({(IsPad ? "tablet" : "phone")}, {matchMode}), {FrameRate} fps.");
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        Log.Info("Start-up: FrameWorkInit");
        EventCenter.Broadcast(FrameEventType.FrameWorkInit);
        yield return null;
    }

    protected override void Update()
    {
        if (GameInput.PrimaryPointerDown)
        {
            EventCenter.Broadcast(FrameEventType.OnMouseClickDown);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var now = Time.RealtimeNow;
        if (!hasFocus)
        {
            beforeTime = now;
            EventCenter.Broadcast(FrameEventType.OnAppHome);

            // Ordinary progress reaches the disk here and on quit: a player sent away may never come back.
            LocalDataManager.Instance.SyncGlobleData();
        }
        else
        {
            exitTime = now - beforeTime;
            EventCenter.Broadcast(FrameEventType.OnAppBack, exitTime);
        }
    }

    /// <summary>Closing the window is how a desktop player leaves, often without a focus loss first.</summary>
    protected override void OnApplicationQuit() => LocalDataManager.Instance.SyncGlobleData();

    protected override void OnDestroy()
    {
        if (GameContext.For(Node.Scene.Runtime).TryGet<Slot>(out var slot) && slot.Held == this)
        {
            slot.Held = null;
        }
    }

    /// <summary>Third listener of the start-up broadcast: the first screen.</summary>
    public void GameStart()
    {
        Log.Info("Start-up: GameStart");
        PanelController.Instance.Open<Menus.ChooseMusicPanel>();
    }

    /// <summary>Drops the panel manager, so the next use builds a fresh one, then loads the named scene.</summary>
    public void LoadSene(string sceneName)
    {
        PanelController.Instance = null;
        Node.Scene.Runtime.LoadScene(sceneName);
    }

    public bool Country() => true;

    public string GetCountryStr() => "us";

    /// <summary>
    /// Phones keep the reference height (horizontal mode) and tablets the reference width. The game's
    /// own root fits the whole reference canvas whatever the window's shape and reads no match; a
    /// scaler that matches instead (a screen's own canvas) still follows the rule.
    /// </summary>
    private void AdaptToTablet()
    {
        var scalers = Node.GetComponentsInChildren<CanvasScaler>();
        IsPad = DeviceUtils.GetIsTablet();
        var match = (IsPad, matchMode) switch
        {
            (true, MatchMode.Horizontal) => 0f,
            (true, MatchMode.Vertical) => 1f,
            (false, MatchMode.Horizontal) => 1f,
            _ => 0f,
        };
        foreach (var scaler in scalers)
        {
            scaler.MatchWidthOrHeight = match;
        }
    }

    private sealed class Slot
    {
        public GameLanuch? Held { get; set; }
    }
}
