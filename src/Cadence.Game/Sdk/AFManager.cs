using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Threading;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The attribution manager: starts the attribution service, tells it a few milestones (total ads
/// shown, minutes played) on capable machines, and records whether the install was organic.
/// </summary>
public sealed class AFManager : MonoSingleton<AFManager>, IAttributionConversionListener
{
    /// <summary>Machines with less memory than this, in gigabytes, report no milestones.</summary>
    public const int LowDeviceMemory = 3;

    /// <summary>The settings' "hosts" role of the attribution service's host name.</summary>
    public const string HostKey = "attribution";

    public const string MissingDevKeyMessage = "请在菜单栏【SDK】中检查AfDevKey";

    /// <summary>Play time is reported in steps of this many seconds, up to <see cref="LastOnLineReport"/>.</summary>
    public const int OnLineStepSeconds = 300;

    public const int LastOnLineReport = 3600;

    public const int AdCountStep = 5;

    public const int LastAdCountReport = 49;

    public string devKey = "";
    public string appID = "";
    public bool getConversionData = true;
    public int deviceMemory;

    private int _onLineTimer;
    private MainThreadDispatcher? _mainThread;

    public bool IsLowDevice => deviceMemory < LowDeviceMemory;

    /// <summary>The attribution service this game talks to: the desktop's organic stand-in unless one was set.</summary>
    public static IAttributionService Service
    {
        get => GameContext.Current.Get<AttributionServiceSlot>().Service;
        set => GameContext.Current.Get<AttributionServiceSlot>().Service = value;
    }

    /// <summary>Whether the periodic play-time check is scheduled.</summary>
    public bool IsCheckingOnLineTime => _onLineTimer != 0;

    private static int TotalOnLineTime => Preferences.GetInt(GameSaveClass.TotalOnLineTime, GameSaveDefaults.TotalOnLineTime);

    protected override void Awake()
    {
        base.Awake();
        _mainThread = Node.Scene.Runtime.Dispatcher;
        EventCenter.AddListener(AdsEvent.广告次数变化, CheckUploadAllAdCount);
        Init(SDKID.AfDevKey, SDKID.AfAppId);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(AdsEvent.广告次数变化, CheckUploadAllAdCount);
        if (_onLineTimer != 0)
        {
            Timer.ClearTimer(_onLineTimer);
            _onLineTimer = 0;
        }

        base.OnDestroy();
    }

    public void Init(string _devKey, string _appID)
    {
        devKey = _devKey ?? "";
        appID = _appID ?? "";
        if (CheckKeys())
        {
            InitAF();
        }
    }

    public bool CheckKeys()
    {
        if (devKey.Length == 0)
        {
            Log.Error(MissingDevKeyMessage);
            return false;
        }

        return true;
    }

    public void InitAF()
    {
        var service = Service;
        service.SetIsDebug(GameSettings.Current.RunMode == RunMode.Debug);
        service.SetHost("", GameSettings.Current.Hosts.TryGetValue(HostKey, out var host) ? host : "");
        service.InitSDK(devKey, appID, getConversionData ? this : null);
        service.SetCustomerUserId(NativeController.GetDeviceId() + "|" + SDKID.OlvaId);
        service.StartSDK();
        CheckAdvice();
        if (TotalOnLineTime <= LastOnLineReport - 1)
        {
            _onLineTimer = Timer.SetInterval(1f, CheckUploadOnLineTime, false, 0);
        }
    }

    public void CheckAdvice()
    {
        deviceMemory = DeviceUtils.GetDeviceMemory();
        Log.Info("[AF]设备内存" + deviceMemory + "G");
        AnalyticsController.SetDeviceMemorySizeProperty(deviceMemory);
        var tablet = NativeController.GetIsTablet();
        Log.Info("[AF]设备" + (tablet ? "是平板" : "是手机"));
        AnalyticsController.SetDeviceIsPadProperty(tablet ? 1 : 0);
    }

    public void CheckUploadOnLineTime()
    {
        if (IsLowDevice)
        {
            return;
        }

        var t = TotalOnLineTime;
        if (t >= LastOnLineReport + 1)
        {
            Timer.ClearTimer(_onLineTimer);
            _onLineTimer = 0;
            return;
        }

        if (t % OnLineStepSeconds == 0 && t >= 60)
        {
            var m = t / 60;
            Log.Info("[AF]上报用户时长:" + m);
            Service.SendEvent("online_time_Lv." + m, []);
        }
    }

    public void CheckUploadAllAdCount()
    {
        if (IsLowDevice)
        {
            return;
        }

        var n = SDKLocalData.IntsertAdShowedCount + SDKLocalData.RewardAdShowedCount;
        if (n <= LastAdCountReport && n % AdCountStep == 0)
        {
            Log.Info("[AF]上报总广告次数：" + n);
            Service.SendEvent("video_count_" + n, []);
        }
    }

    // The service calls these on its own thread. The event bus and the preference store are the
    // main thread's, so everything past parsing happens there, on the next frame.
    public void onConversionDataSuccess(string conversionData)
    {
        var data = AttributionCallbackText.CallbackStringToDictionary(conversionData);
        OnMain(() =>
        {
            EventCenter.Broadcast(SDKInitType.InitSuccess, SDKInitSuccessType.AfInitSuccess);
            Service.AfLog("didReceiveConversionData", conversionData);
            ApplyConversionData(data);
        });
    }

    public void onConversionDataFail(string error) => OnMain(() => Service.AfLog("didReceiveConversionDataWithError", error));

    public void onAppOpenAttribution(string attributionData) => OnMain(() => Service.AfLog("onAppOpenAttribution", attributionData));

    public void onAppOpenAttributionFailure(string error) => OnMain(() => Service.AfLog("onAppOpenAttributionFailure", error));

    private static void ApplyConversionData(Dictionary<string, object> data)
    {
        if (data.Count == 0 || !data.TryGetValue("af_status", out var status))
        {
            return;
        }

        var text = Convert.ToString(status, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (text == "Organic" || string.Equals(text, "organic", StringComparison.OrdinalIgnoreCase))
        {
            Preferences.SetInt(GameSaveClass.IsNatureUser, 1);
        }
        else if (data.ContainsKey("media_source"))
        {
            Preferences.SetInt(GameSaveClass.IsNatureUser, 0);
        }
    }

    private void OnMain(Action action)
    {
        if (_mainThread is null)
        {
            Log.Error("AFManager: an attribution answer came before the manager started; it is dropped.");
            return;
        }

        _mainThread.Post(_ =>
        {
            if (!IsDestroyed)
            {
                action();
            }
        }, null);
    }

    private sealed class AttributionServiceSlot
    {
        /// <summary>How long the desktop's stand-in takes to answer, as a real service takes a moment.</summary>
        public static readonly TimeSpan AnswerDelay = TimeSpan.FromSeconds(1.5);

        public IAttributionService Service { get; set; } = new OrganicAttributionService(AnswerDelay);
    }
}
