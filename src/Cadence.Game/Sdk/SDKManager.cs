using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// Brings up every outside service in one fixed order as soon as the configuration creates it, and
/// stays for the whole run: it hands focus changes to the publisher bridge and keeps the online
/// configuration's node where the A/B drawing finds it.
/// </summary>
public sealed class SDKManager : MonoSingleton<SDKManager>
{
    /// <summary>The online configuration's node, made by the last step.</summary>
    public Node? _OnLineConfig;

    protected override void Awake()
    {
        base.Awake();
        InitSDK();
    }

    public void InitSDK()
    {
        InitSDKID();
        InitCrashReporter();
        InitOlva();
        InitAttribution();
        InitAnalyticsService();
        InitAdService();
        InitOnLineConfig();
    }

    protected override void OnApplicationFocus(bool hasFocus) => OlvaController.OnFocus(hasFocus);

    protected override void OnDestroy()
    {
        AdsController.Shutdown();
        base.OnDestroy();
    }

    private static void InitSDKID() => SDKID.InitIDs();

    private static void InitCrashReporter()
    {
        CrashReporter.SetDebugMode(false);
        CrashReporter.EnableExceptionHandler();
    }

    private static void InitOlva() => OlvaController.Init();

    private void InitAttribution() => Node.Scene.CreateNode(nameof(AFManager), Node).AddComponent<AFManager>();

    private static void InitAnalyticsService() => AnalyticsService.SetAnalyticsCollectionEnabled(true);

    // Ads load only when the run mode and the ad switch allow them; the controller decides.
    private static void InitAdService() => AdsController.Init();

    // The online configuration's fetch starts before its first frame; nothing waits for it.
    private void InitOnLineConfig() => _OnLineConfig = OnLineConfig.Create(Node.Scene, Node).Node;
}
