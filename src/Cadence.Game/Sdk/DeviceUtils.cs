using Cadence.Engine;

namespace Cadence.Game.Sdk;

/// <summary>Device facts the game asks for, over <see cref="NativeController"/>, plus memory, connectivity and the feedback upload.</summary>
public static class DeviceUtils
{
    public const string ProjectChannel = "Google";

    public static string GetDeviceId() => NativeController.GetDeviceId();

    public static string GetDeviceManu() => NativeController.GetDeviceManu();

    public static string GetDeviceBoard() => NativeController.GetDeviceBoard();

    public static string GetDeviceBrand() => NativeController.GetDeviceBrand();

    public static string GetDeviceModel() => NativeController.GetDeviceModel();

    /// <summary>The start-up's tablet test.</summary>
    public static bool GetIsTablet() => NativeController.GetIsTablet();

    public static string GetNetwork() => NativeController.GetNetwork();

    public static string GetCountry() => NativeController.GetCountry();

    public static string GetProvider() => NativeController.GetProvider();

    public static string GetSystemLanguage() => NativeController.GetLanguage();

    /// <summary>The machine's memory in whole gigabytes, rounded up.</summary>
    public static int GetDeviceMemory() => MemoryGigabytes(Application.Platform.Device.SystemMemoryMegabytes);

    /// <summary>Megabytes to whole gigabytes, rounded up: 3,800 MB is 4 GB, and so is 4,096 MB.</summary>
    public static int MemoryGigabytes(int megabytes) => (int)Math.Ceiling(megabytes / 1024.0);

    public static bool GetIsNetworkConnected() => IsConnected(GetNetwork());

    /// <summary>Only the device side's "notReachable" means offline; any other text, the empty one too, means a connection.</summary>
    public static bool IsConnected(string network) => network != NativePlatformBase.NotReachable;

    public static int GetDeviceType() => 2;

    public static string GetProjectChannelSource() => ProjectChannel;

    /// <summary>The device facts sent with a feedback upload, in the order the server lists them.</summary>
    public static List<KeyValuePair<string, object>> GetDeviceData()
    {
        var device = Application.Platform.Device;
        return
        [
            new("deviceType", GetDeviceType()),
            new("deviceManu", GetDeviceManu()),
            new("deviceBoard", GetDeviceBoard()),
            new("deviceBrand", GetDeviceBrand()),
            new("deviceModel", GetDeviceModel()),
            new("height", device.ScreenHeight),
            new("width", device.ScreenWidth),
            new("buildVersion", Application.Version),
            new("network", GetIsNetworkConnected()),
            new("mem", GetDeviceMemory()),
            new("country", GetCountry()),
            new("language", GetSystemLanguage()),
            new("provider", GetProvider()),
        ];
    }

    /// <summary>Sends a feedback form with the device facts, signed; <paramref name="completeCallback"/> hears how it went, on the main thread.</summary>
    public static void UploadDeviceInfo(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback)
    {
        var request = DeviceInfoRequest.Build(new DeviceInfoRequest.Inputs(
            EventHost: DeviceInfoRequest.EventHost(GameSettings.Current),
            ProjectVersion: Application.Version,
            ToggleType: toggleType,
            Email: emailText ?? "",
            Content: dialogText ?? "",
            ProjectId: SDKID.ProjectId,
            DeviceNum: NativeController.GetDeviceId(),
            Device: GetDeviceData(),
            RequestTime: Frame.TimeUtils.GetUTCTime()));
        NetworkController.PostRequest(request.Url, request.Body, request.Headers, completeCallback);
    }
}
