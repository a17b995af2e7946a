using System.Globalization;
using System.Text.Json;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// The small key-value configuration fetched from the game's configuration server at every start.
/// Only the pairs of the running version are kept, in memory, for the rest of the run; nothing is
/// stored on the device, so a failed fetch leaves every consumer on its own default. The fetch
/// usually ends after the first screen is up, and nothing waits for it.
/// </summary>
public sealed class OnLineConfig : Component
{
    /// <summary>Name of the node the behaviour lives on.</summary>
    public const string NodeName = "OnLineConfig";

    /// <summary>Name of the A/B entry.</summary>
    public const string ABTestKey = "ABTest";

    private const string ConfigPath = "/api/pelto/game/config/v1/{0}/prefix";

    /// <summary>Request template of debug runs, {0} standing for the project id, "/" and the version code.</summary>
    public string debugUrl = "";

    /// <summary>Request template of release runs.</summary>
    public string releaseUrl = "";

    /// <summary>The request URL, built when the behaviour is created; "" when there is nothing to ask.</summary>
    public string url = "";

    /// <summary>The pairs of the last good answer, in the order received.</summary>
    public List<CommonConfigData> commonConfigDatas = [];

    /// <summary>The pairs of this version with their values split; null until a good answer has been loaded.</summary>
    public Dictionary<string, List<string>>? commonConfigDataDic
    {
        get => State.commonConfigDataDic;
        private set => State.commonConfigDataDic = value;
    }

    /// <summary>The fetch started before the first frame: true once the configuration is loaded.</summary>
    public Task<bool> Fetch { get; private set; } = Task.FromResult(false);

    /// <summary>Creates the behaviour on a node of its own under <paramref name="parent"/> (at the scene's root when null); its fetch starts before its first frame.</summary>
    public static OnLineConfig Create(Scene scene, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var node = parent is null ? scene.CreateNode(NodeName) : scene.CreateNode(NodeName, parent);
        return node.AddComponent<OnLineConfig>();
    }

    /// <summary>
    /// The A/B split of this version (group A's share in percent first, as text), or null while no
    /// configuration has arrived or it has none.
    /// </summary>
    public static List<string>? GetABTestConfig()
    {
        var dic = State.commonConfigDataDic;
        if (dic is not { Count: > 0 } || !TryVersionCode(out var code)
            || !dic.TryGetValue(code + "_" + ABTestKey, out var split) || split.Count == 0)
        {
            return null;
        }

        return split;
    }

    /// <summary>Puts <paramref name="split"/> in place as this version's A/B entry, as if it had arrived (null forgets every entry).</summary>
    public static void SetABTestConfig(IEnumerable<string>? split)
    {
        State.commonConfigDataDic = split is not null && TryVersionCode(out var code)
            ? new Dictionary<string, List<string>> { [code + "_" + ABTestKey] = [.. split] }
            : null;
    }

    /// <summary>Builds <see cref="url"/> from the template of the run mode, the project id and the version code.</summary>
    public void InitUrl()
    {
        url = "";
        var settings = GameSettings.Current;
        debugUrl = Template(settings, "debugUrl", "configTest");
        releaseUrl = Template(settings, "releaseUrl", "configRelease");

        // A version that is not dotted numbers has no code to ask with, so nothing is asked.
        if (!TryVersionCode(out var code))
        {
            return;
        }

        var release = settings.RunMode == RunMode.Release;
        var template = release ? releaseUrl : debugUrl;
        if (template.Length == 0)
        {
            // The shipped settings name no server: a desktop build plays on its defaults.
            Log.Info($"OnLineConfig: the settings name no {(release ? "\"hosts.configRelease\"" : "\"hosts.configTest\"")} (or \"onlineConfigUrls.{(release ? "releaseUrl" : "debugUrl")}\"), so no online configuration is fetched.");
            return;
        }

        url = template.Replace("{0}", SDKID.ProjectId + "/" + code, StringComparison.Ordinal);
    }

    /// <summary>Fetches, checks and loads the configuration; true when it was loaded.</summary>
    public async Task<bool> InitCommonConfig()
    {
        Log.Info("获取在线配置（" + (GameSettings.Current.RunMode == RunMode.Release ? "正式服" : "测试服") + "）");
        var text = await GetCommonConfig();
        bool usable;
        try
        {
            usable = AnalysisCommonConfig(text);
        }
        catch (JsonException)
        {
            // An answer that is no configuration at all ends the fetch quietly, as if none had come.
            return false;
        }

        if (!usable)
        {
            Log.Error("获取在线配置失败，使用本地配置！");
            return false;
        }

        Log.Info("获取在线配置成功！");
        return LoadPairs();
    }

    /// <summary>The raw answer of the configuration server; "" when every attempt failed.</summary>
    public Task<string> GetCommonConfig() => NetworkController.Get(url);

    /// <summary>
    /// Checks an answer and keeps its pairs in <see cref="commonConfigDatas"/>: false when it is empty,
    /// its "code" is not 200 or its "data" is not a list of pairs (the last two are logged).
    /// </summary>
    /// <exception cref="JsonException">The answer is not a JSON object, or has no "code".</exception>
    public bool AnalysisCommonConfig(string result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Length == 0)
        {
            return false;
        }

        using var document = JsonDocument.Parse(result);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var codeMember))
        {
            throw new JsonException("The configuration answer is not an object with a \"code\".");
        }

        var code = TextOf(codeMember);
        if (code != "200")
        {
            Log.Error("配置获取失败，错误码：" + code);
            return false;
        }

        if (!root.TryGetProperty("data", out var data) || !TryReadPairs(data, out var pairs))
        {
            Log.Error("配置解析失败，请检查配置格式");
            return false;
        }

        commonConfigDatas = pairs;
        return true;
    }

    /// <summary>Builds <see cref="commonConfigDataDic"/> from the pairs of this version in <see cref="commonConfigDatas"/>.</summary>
    public void LoadServerConfig() => LoadPairs();

    /// <summary>There is no configuration file on the device; the consumers' own defaults are the local configuration.</summary>
    public void LoadLocalConfig()
    {
    }

    protected override void Awake() => InitUrl();

    protected override void Start()
    {
        if (url.Length > 0)
        {
            Fetch = Observed(InitCommonConfig());
        }
    }

    // A repeated key ends the loading where it stands: the pairs before it are kept, the rest dropped,
    // and the load does not count as complete.
    private bool LoadPairs()
    {
        var dic = new Dictionary<string, List<string>>();
        commonConfigDataDic = dic;
        if (!TryVersionCode(out var code))
        {
            return false;
        }

        foreach (var pair in commonConfigDatas)
        {
            var key = pair.configKey;
            var underscore = key.IndexOf('_', StringComparison.Ordinal);
            var version = underscore < 0 ? key : key[..underscore];
            if (version == code && !dic.TryAdd(key, [.. pair.configValue.Split(',')]))
            {
                return false;
            }
        }

        return true;
    }

    private static async Task<bool> Observed(Task<bool> fetch)
    {
        try
        {
            return await fetch;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return false;
        }
    }

    private static string Template(GameSettings settings, string templateName, string hostName)
    {
        if (settings.OnlineConfigUrls.TryGetValue(templateName, out var template) && template.Length > 0)
        {
            return template;
        }

        return settings.Hosts.TryGetValue(hostName, out var host) && host.Length > 0 ? "https://" + host + ConfigPath : "";
    }

    // The text form of "code": a number as written, a string as it is; 200 and "200" both pass.
    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null => "",
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => value.GetRawText(),
    };

    private static bool TryReadPairs(JsonElement data, out List<CommonConfigData> pairs)
    {
        pairs = [];
        if (data.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in data.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("configKey", out var key) || key.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("configValue", out var value) || value.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            pairs.Add(new CommonConfigData { configKey = key.GetString()!, configValue = value.GetString()! });
        }

        return true;
    }

    // The version's pieces joined without their dots (1.0.3 asks as 103); false for any other form.
    private static bool TryVersionCode(out string code)
    {
        var digits = Application.Version.Replace(".", "", StringComparison.Ordinal);
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            code = "";
            return false;
        }

        code = number.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private static OnLineConfigState State => GameContext.Current.Get<OnLineConfigState>();

    // The loaded pairs are the game's, so that the A/B drawing reads them without a scene search.
    private sealed class OnLineConfigState
    {
        public Dictionary<string, List<string>>? commonConfigDataDic;
    }
}
