using System.Globalization;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The testers' view of the outside services in development builds: which ones reported that they
/// started, a fill that keeps moving while the game is alive, buttons that play each vibration and
/// each ad kind, and the device facts in the log when it starts. It follows the services from the
/// start; its panel (<see cref="SDKDebugPanel"/>) shows only when asked for, with F9 or the
/// "showDebugPanel" setting, so it never covers the game by itself.
/// </summary>
public sealed class SDKDebugManager : Component
{
    public const string Succeeded = "成功";
    public const string Failed = "失败";

    /// <summary>The key that shows and hides the panel.</summary>
    public const Key ToggleKey = Key.F9;

    public const float FillStep = 0.001f;

    /// <summary>Frames from an empty fill to the next empty fill.</summary>
    public const int StepsPerFill = 1000;

    public static readonly Color SucceededColor = new(0.12f, 0.65f, 0.05f, 1f);
    public static readonly Color FailedColor = new(0.65f, 0.05f, 0.07f, 1f);

    public bool crashReporterState;
    public bool afState;
    public bool analyticsState;
    public bool olvaState;
    public bool tpState;
    public bool rewardAdState;
    public bool insertAdState;
    public bool bannerState;

    public Text? crashReporterStateText;
    public Text? afStateText;
    public Text? analyticsStateText;
    public Text? olvaStateText;
    public Text? tpStateText;
    public Text? rewardAdStateText;
    public Text? insertAdStateText;
    public Text? bannerStateText;

    public Image? progressFill;

    private int _fillSteps;
    private bool _listening;
    private bool _openingAtStart;

    /// <summary>The fill's amount, kept here so the bar goes on where it was when the panel opens again.</summary>
    public float FillAmount { get; private set; }

    /// <summary>The one manager of a development build; null in a release build.</summary>
    public static SDKDebugManager? Current => GameContext.Current.TryGet<Slot>(out var slot) ? slot.Manager : null;

    /// <summary>Makes the manager on a node of its own under <paramref name="parent"/> (a new root when null).</summary>
    public static SDKDebugManager Create(Node? parent)
    {
        var node = parent is null ? new Node(nameof(SDKDebugManager)) : parent.Scene.CreateNode(nameof(SDKDebugManager), parent);
        var manager = node.AddComponent<SDKDebugManager>();
        GameContext.Current.Get<Slot>().Manager = manager;
        return manager;
    }

    /// <summary>Whether the panel is on screen.</summary>
    public static bool IsPanelOpen => PanelController.Instance.IsOpenPanel(nameof(SDKDebugPanel));

    /// <summary>Shows the panel if it is hidden, hides it if it is shown.</summary>
    public static void TogglePanel()
    {
        if (IsPanelOpen)
        {
            PanelController.Instance.Close(nameof(SDKDebugPanel));
        }
        else
        {
            PanelController.Instance.Open<SDKDebugPanel>();
        }
    }

    /// <summary>Points the status texts and the fill at a panel's controls (or, with null, at nothing).</summary>
    public void Bind(SDKDebugPanel? panel)
    {
        crashReporterStateText = panel?.crashReporterStateText;
        afStateText = panel?.afStateText;
        analyticsStateText = panel?.analyticsStateText;
        olvaStateText = panel?.olvaStateText;
        tpStateText = panel?.tpStateText;
        rewardAdStateText = panel?.rewardAdStateText;
        insertAdStateText = panel?.insertAdStateText;
        bannerStateText = panel?.bannerStateText;
        progressFill = panel?.progressFill;
        Refresh();
    }

    public void SetSDKState(SDKInitSuccessType adType)
    {
        switch (adType)
        {
            case SDKInitSuccessType.AfInitSuccess:
                afState = true;
                break;
            case SDKInitSuccessType.RewardInitSuccess:
                tpState = true;
                rewardAdState = true;
                break;
            case SDKInitSuccessType.InsertInitSuccess:
                tpState = true;
                insertAdState = true;
                break;
            case SDKInitSuccessType.BannerInitSuccess:
                tpState = true;
                bannerState = true;
                break;
        }
    }

    public static void SetTextState(Text? comp, bool state)
    {
        if (comp is null)
        {
            return;
        }

        comp.Content = state ? Succeeded : Failed;
        comp.Color = state ? SucceededColor : FailedColor;
    }

    public void OnClickPlayShortVibrateButton() => NativeController.PlayVibrate(VibrateType.Short);

    public void OnClickPlayMidVibrateButton() => NativeController.PlayVibrate(VibrateType.Medium);

    public void OnClickPlayLongVibrateButton() => NativeController.PlayVibrate(VibrateType.Long);

    public void OnClickPlayInsertAdButton() => AdsController.PlayInsertAd("");

    public void OnClickPlayRewardAdButton() => AdsController.PlayRewardAd(static () => { }, "");

    /// <summary>The device facts, one log line each.</summary>
    public static void DebugDeviceInfos()
    {
        Log.Info("设备ID：" + NativeController.GetDeviceId());
        Log.Info("设备制造商：" + NativeController.GetDeviceManu());
        Log.Info("设备品牌：" + NativeController.GetDeviceBrand());
        Log.Info("设备处理器：" + NativeController.GetDeviceBoard());
        Log.Info("设备型号：" + NativeController.GetDeviceModel());
        Log.Info("国家：" + NativeController.GetCountry());
        Log.Info("是否是平板：" + (NativeController.GetIsTablet() ? "True" : "False"));
        Log.Info("当前网络类型：" + NativeController.GetNetwork());
        Log.Info("服务提供商：" + NativeController.GetProvider());
        Log.Info("设备内存：" + DeviceUtils.GetDeviceMemory().ToString(CultureInfo.InvariantCulture));
        Log.Info("项目发行渠道：" + DeviceUtils.ProjectChannel);
        Log.Info("系统语言：" + NativeController.GetLanguage());
    }

    protected override void Start()
    {
        analyticsState = true;
        olvaState = true;
        EventCenter.AddListener<SDKInitType, SDKInitSuccessType>(SDKInitType.InitSuccess, SetSDKState);
        _listening = true;
        DebugDeviceInfos();
    }

    protected override void Awake()
    {
        if (GameSettings.Current.ShowDebugPanel)
        {
            // The panel manager finds its layers at the start-up broadcast, which comes before this
            // behaviour's first frame.
            EventCenter.AddListener(FrameEventType.FrameWorkInit, OpenAtStart);
            _openingAtStart = true;
        }
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(ToggleKey))
        {
            TogglePanel();
        }

        // Counted in whole steps: a float sum of 0.001 falls just short of 1 on the thousandth frame.
        _fillSteps++;
        if (_fillSteps >= StepsPerFill)
        {
            _fillSteps = 0;
        }

        FillAmount = _fillSteps * FillStep;

        if (!crashReporterState)
        {
            crashReporterState = CrashReporter.IsInitialized;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EventCenter.RemoveListener<SDKInitType, SDKInitSuccessType>(SDKInitType.InitSuccess, SetSDKState);
            _listening = false;
        }

        StopOpeningAtStart();
        if (GameContext.Current.TryGet<Slot>(out var slot) && slot.Manager == this)
        {
            slot.Manager = null;
        }
    }

    private void StopOpeningAtStart()
    {
        if (_openingAtStart)
        {
            EventCenter.RemoveListener(FrameEventType.FrameWorkInit, OpenAtStart);
            _openingAtStart = false;
        }
    }

    private void OpenAtStart()
    {
        StopOpeningAtStart();
        if (!IsPanelOpen)
        {
            PanelController.Instance.Open<SDKDebugPanel>();
        }
    }

    private void Refresh()
    {
        if (progressFill is not null)
        {
            progressFill.FillAmount = FillAmount;
        }

        SetTextState(crashReporterStateText, crashReporterState);
        SetTextState(afStateText, afState);
        SetTextState(analyticsStateText, analyticsState);
        SetTextState(olvaStateText, olvaState);
        SetTextState(tpStateText, tpState);
        SetTextState(rewardAdStateText, rewardAdState);
        SetTextState(insertAdStateText, insertAdState);
        SetTextState(bannerStateText, bannerState);
    }

    private sealed class Slot
    {
        public SDKDebugManager? Manager { get; set; }
    }
}
