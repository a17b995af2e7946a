using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The signed feedback upload: where it goes, its JSON body and the signature headers the event
/// server checks. Built apart from sending, so a known request can be checked to the byte.
/// </summary>
public static class DeviceInfoRequest
{
    public const string SubmitPath = "/api/pelto/event/v1/submit";

    /// <summary>Host roles in the settings' "hosts".</summary>
    public const string ReleaseHostKey = "eventRelease";
    public const string TestHostKey = "eventTest";

    /// <summary>What a request is made of.</summary>
    public sealed record Inputs(
        string EventHost,
        string ProjectVersion,
        int ToggleType,
        string Email,
        string Content,
        string ProjectId,
        string DeviceNum,
        IReadOnlyList<KeyValuePair<string, object>> Device,
        string RequestTime);

    /// <summary>A request ready to post.</summary>
    public sealed record Request(string Url, string Body, Dictionary<string, string> Headers);

    /// <summary>The event host of the run mode: the release host in release builds, the test host otherwise.</summary>
    public static string EventHost(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var key = settings.RunMode == RunMode.Release ? ReleaseHostKey : TestHostKey;
        return settings.Hosts.TryGetValue(key, out var host) ? host : "";
    }

    public static Request Build(Inputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        var json = Body(inputs);
        var signature = MD5Utils.GetMD5Hash(inputs.ProjectId + ":" + inputs.DeviceNum + ":" + inputs.RequestTime + ":" + json);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["apiSign"] = signature,
            ["requestTime"] = inputs.RequestTime,
        };
        var url = Origin(inputs.EventHost) + SubmitPath + "?requestTime=" + inputs.RequestTime;
        return new Request(url, json, headers);
    }

    // A host goes over https; one written with its scheme is taken as it stands, so that a debug
    // build reaches a server on this machine over http (the network layer allows that for loopback only).
    private static string Origin(string host) =>
        host.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || host.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? host.TrimEnd('/')
            : "https://" + host;

    // The four top-level entries sorted by key (device, deviceNum, eventInfo, projectId); the inner
    // maps keep their own order. Non-ASCII text stays as it is: the server signs what it receives.
    private static string Body(Inputs inputs)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("device");
            foreach (var (key, value) in inputs.Device)
            {
                WriteValue(writer, key, value);
            }

            writer.WriteEndObject();
            writer.WriteString("deviceNum", inputs.DeviceNum);
            writer.WriteStartObject("eventInfo");
            writer.WriteString("projectChannel", DeviceUtils.ProjectChannel);
            writer.WriteString("projectVersion", inputs.ProjectVersion);
            writer.WriteString("type", "1-" + inputs.ToggleType.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("email", inputs.Email);
            writer.WriteString("content", inputs.Content);
            writer.WriteEndObject();
            writer.WriteString("projectId", inputs.ProjectId);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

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
