using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>Sends what a player wrote in the feedback form; tests stand in a fake.</summary>
public interface IFeedbackUpload
{
    /// <summary>Sends the feedback and calls <paramref name="completeCallback"/> on the main thread once it is over, whatever the outcome.</summary>
    void Upload(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback);
}

/// <summary>One signed POST of the feedback form, ready to send.</summary>
/// <param name="Url">The event address with its request time.</param>
/// <param name="Json">The body.</param>
/// <param name="Headers">The signature and the request time.</param>
public sealed record FeedbackRequest(string Url, string Json, Dictionary<string, string> Headers);

/// <summary>
/// The feedback form's upload: the player's words with the device's facts, signed, to the event
/// host of the settings file.
/// </summary>
public sealed class FeedbackUpload : IFeedbackUpload
{
    public const string EventPath = "/api/pelto/event/v1/submit";

    /// <summary>The settings' host of the event server in a release build; a development build uses the test one.</summary>
    public const string ReleaseHostKey = "eventRelease";

    public const string TestHostKey = "eventTest";

    /// <summary>The preference that keeps this install's id.</summary>
    public const string DeviceIdKey = "DeviceId";

    private static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The upload the game uses: this one unless a test has put its own in the game's context.</summary>
    public static IFeedbackUpload Current
    {
        get => GameContext.Current.Get<IFeedbackUpload>(static () => new FeedbackUpload());
        set => GameContext.Current.Set(value);
    }

    public void Upload(int toggleType, string emailText, string dialogText, Action<bool, string>? completeCallback)
    {
        var settings = GameSettings.Current;
        var request = Build(settings, toggleType, emailText, dialogText, DeviceFacts(), DeviceNumber(), TimeUtils.GetUTCTime());
        NetworkController.PostRequest(request.Url, request.Json, request.Headers, completeCallback);
    }

    /// <summary>
    /// The request for one piece of feedback. The body's four entries go in key order and the inner
    /// maps keep theirs, because the server signs the text exactly as sent.
    /// </summary>
    /// <param name="deviceData">The device facts, in the order they are sent.</param>
    /// <param name="deviceNum">The device's id.</param>
    /// <param name="requestTime">The request time as <see cref="TimeUtils.GetUTCTime"/> gives it.</param>
    public static FeedbackRequest Build(
        GameSettings settings,
        int toggleType,
        string emailText,
        string dialogText,
        IReadOnlyList<KeyValuePair<string, object>> deviceData,
        string deviceNum,
        string requestTime)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(deviceData);
        var hostKey = settings.RunMode == RunMode.Release ? ReleaseHostKey : TestHostKey;
        var host = settings.Hosts.GetValueOrDefault(hostKey, "");
        var projectId = SDKID.ProjectId;

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_json))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("device");
            foreach (var (key, value) in deviceData)
            {
                WriteValue(writer, key, value);
            }

            writer.WriteEndObject();
            writer.WriteString("deviceNum", deviceNum);
            writer.WriteStartObject("eventInfo");
            writer.WriteString("projectChannel", "Google");
            writer.WriteString("projectVersion", Version());
            writer.WriteString("type", "1-" + toggleType.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("email", emailText);
            writer.WriteString("content", dialogText);
            writer.WriteEndObject();
            writer.WriteString("projectId", projectId);
            writer.WriteEndObject();
        }

        var json = Encoding.UTF8.GetString(buffer.ToArray());
        var apiSign = MD5Utils.GetMD5Hash(projectId + ":" + deviceNum + ":" + requestTime + ":" + json);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["apiSign"] = apiSign, ["requestTime"] = requestTime };
        return new FeedbackRequest(Scheme(host) + host + EventPath + "?requestTime=" + requestTime, json, headers);
    }

    /// <summary>The device's facts as the event server wants them, in the order it wants them.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> DeviceFacts()
    {
        var runtime = Runtime.Current;
        var device = runtime.Platform.Device;
        return
        [
            new("deviceType", 2),
            new("deviceManu", ""),
            new("deviceBoard", ""),
            new("deviceBrand", ""),
            new("deviceModel", device.DeviceModel),
            new("height", (int)runtime.ScreenSize.Y),
            new("width", (int)runtime.ScreenSize.X),
            new("buildVersion", Version()),
            new("network", NetWorkCheck.Current.IsConnected()),
            new("mem", (int)Math.Ceiling(device.SystemMemoryMegabytes / 1024.0)),
            new("country", "China"),
            new("language", "en"),
            new("provider", ""),
        ];
    }

    /// <summary>This install's id, made once and kept in the preference store.</summary>
    public static string DeviceNumber()
    {
        var id = Preferences.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(DeviceIdKey, id);
        }

        return id;
    }

    // Plain http only ever goes to this machine.
    private static string Scheme(string host) =>
        host.StartsWith("127.0.0.1", StringComparison.Ordinal) || host.StartsWith("localhost", StringComparison.OrdinalIgnoreCase) ? "http://" : "https://";

    private static string Version() => Runtime.HasCurrent ? Application.Version : "";

    private static void WriteValue(Utf8JsonWriter writer, string key, object value)
    {
        switch (value)
        {
            case int number:
                writer.WriteNumber(key, number);
                break;
            case bool flag:
                writer.WriteBoolean(key, flag);
                break;
            default:
                writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
