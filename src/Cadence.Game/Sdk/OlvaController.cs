using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The bridge to the publisher's analytics SDK: every event gets the three user-life counters
/// appended and goes to the platform object; the bridge also produces the automatic events (the
/// application opened, online time, background and foreground). Main thread, apart from events
/// sent from an ad network's thread, which only read the counters and the platform.
/// </summary>
public static partial class OlvaController
{
    public const string DayKey = "_day";
    public const string UserDayKey = "user_day";
    public const string User24hKey = "user_24h";

    public static OlvaPlatformBase? platform => State.platform;

    public static bool isNewUser => State.isNewUser;

    public static int targetDay => State.targetDay;

    public static int userDay => State.userDay;

    public static int realDay => State.realDay;

    /// <summary>The reused property maps events are built in.</summary>
    public static PropertiesPool Pool => State.Pool;

    private static OlvaState State => GameContext.Current.Get<OlvaState>();

    /// <summary>Starts the bridge with the desktop platform: the analytics files, and the collector when the settings name one.</summary>
    public static void Init() => Init(OlvaDesktopSetup.CreatePlatform());

    /// <summary>Starts the bridge over <paramref name="platformObject"/>; once per run, later calls are ignored.</summary>
    public static void Init(OlvaPlatformBase platformObject)
    {
        ArgumentNullException.ThrowIfNull(platformObject);
        var state = State;
        if (state.platform is not null)
        {
            Log.Warning("OlvaController.Init: already started");
            return;
        }

        state.platform = platformObject;
        OlvaCloser.Attach(platformObject);
        InitUserLife();
        InitTimer();
        CheckCurrentVersion();
        SendAppOpen();
    }

    public static void OnNewEvent(string eventName) => OnNewEvent(eventName, Pool.Rent());

    public static void OnNewEvent(string eventName, string key, object value) =>
        OnNewEvent(eventName, Pool.Rent().Set(key, PropertyValue.FromObject(value)));

    public static void OnNewEvent(string eventName, IEnumerable<KeyValuePair<string, object>> dic)
    {
        ArgumentNullException.ThrowIfNull(dic);
        var properties = Pool.Rent();
        foreach (var (key, value) in dic)
        {
            properties.Set(key, PropertyValue.FromObject(value));
        }

        OnNewEvent(eventName, properties);
    }

    /// <summary>Sends an event; the bridge owns <paramref name="properties"/> from here on (it goes back to its pool).</summary>
    public static void OnNewEvent(string eventName, EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var state = State;
        state.lastEventName = eventName;
        properties.Set(DayKey, state.targetDay).Set(UserDayKey, state.realDay).Set(User24hKey, state.userDay);
        if (state.platform is { } target)
        {
            target.OnNewEvent(eventName, properties);
        }
        else
        {
            properties.Release();
        }
    }

    /// <summary>One user property on its own, without the counters.</summary>
    public static void FlushCurrentUserInfo(string key, object value) => FlushCurrentUserInfo(key, PropertyValue.FromObject(value));

    public static void FlushCurrentUserInfo(string key, PropertyValue value)
    {
        var state = State;
        if (state.platform is { } target)
        {
            target.FlushCurrentUserInfo(key, state.Pool.Rent().Set(key, value));
        }
    }

    public static void SetProperty(string key, string value) => State.platform?.SetUserProperty(key, value);

    /// <summary>The publisher SDK's device id, or null before <see cref="Init()"/>.</summary>
    public static string? GetDeviceId() => State.platform?.GetDeviceId();

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public static void OnFocus(bool isFocus)
    {
        var state = State;
        if (isFocus)
        {
            var ms = MillisecondsSinceStartUp();
            OnNewEvent("app_foreground", state.Pool.Rent().Set("background_duration", ms - state.focusTime));
            return;
        }

        SendRunTime();
        state.focusTime = MillisecondsSinceStartUp();
        OnNewEvent("app_background", state.Pool.Rent().Set("mode_name", AdsController.GetIsPlayingRewardAdOrInsertAd() ? "ad" : "back"));
    }

    private static int MillisecondsSinceStartUp() => (int)Math.Ceiling(Time.RealtimeSinceStartup * 1000.0);

    private static void InitTimer()
    {
        SDKLocalData.OnLineTime = 0;
        State.timerTag = Timer.SetInterval(1, CalculateOnLineTime, false, 0);
    }

    private static void CalculateOnLineTime()
    {
        var onLine = SDKLocalData.OnLineTime + 1;
        SDKLocalData.OnLineTime = onLine;
        SDKLocalData.TotalOnLineTime++;
        if (onLine == 20)
        {
            SendRunTime();
        }
    }

    private static void SendRunTime()
    {
        AnalyticsController.SetTotalGameTimeProperty(SDKLocalData.TotalOnLineTime);
        AnalyticsController.Event("app_run", "_duration", SDKLocalData.OnLineTime);
        SDKLocalData.OnLineTime = 0;
    }

    private static void CheckCurrentVersion()
    {
        var state = State;
        state.isNewUser = SDKLocalData.IsNewUser;
        if (state.isNewUser)
        {
            SDKLocalData.IsNewUser = false;
            SDKLocalData.CurrentVersionLaunchCount = 1;
            SDKLocalData.FirstInstallVersion = Application.Version;
            AnalyticsController.SetFirstInstallVersionProperty(SDKLocalData.FirstInstallVersion);
        }
        else
        {
            SDKLocalData.CurrentVersionLaunchCount++;
        }

        AnalyticsController.SetCurrentInstallVersionProperty(Application.Version);
    }

    private static void SendAppOpen() =>
        AnalyticsController.UploadLoadingStartEvent(SDKLocalData.CurrentVersionLaunchCount, State.isNewUser, SDKLocalData.IsTodayFirstLaunch);

    /// <summary>The name of the last event sent, for the debug panel and its tests.</summary>
    public static string? LastEventName => State.lastEventName;

    private sealed class OlvaState
    {
        public string? lastEventName;

        public OlvaPlatformBase? platform;
        public bool isNewUser;
        public int targetDay = 1;
        public int userDay = 1;
        public int realDay = 1;
        public int focusTime;
        public string? registerDate;
        public string? lastOpenDate;
        public int timerTag;

        public PropertiesPool Pool { get; } = new();
    }
}
